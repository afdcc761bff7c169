using System.Text;
using Terminus.Desktop.Services;
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;
using Terminus.Tests.Game.Garage;
using Image = Terminus.Platform.UI.Image;

namespace Terminus.Tests.Game.Layout;

/// <summary>
/// The shipped content on a headless game with the desktop's overlay (banner, cards, rating dialog), and a
/// check of what the UI lays out: every visible widget that shows text, a picture or takes input.
/// </summary>
internal sealed class ScreenLayout : IDisposable
{
    public const float Frame = 1f / 60f;

    public ScreenLayout()
    {
        var log = new Log();
        var settings = new GameSettings { AdAppKey = "layout-test" };
        Services = new DesktopServices(log, settings, seed: 5, copy: _ => { });
        Profile = new MemoryProfileStore();
        Host = new GameHost(new HostOptions
        {
            Log = log, Settings = settings, Seed = 5, Profile = Profile, Background = Background,
            Ads = Services.Ads, Reviews = Services.Reviews, ShareSheet = Services.ShareSheet,
        });
        Services.Attach(Host);
        Services.Ads.FailureChance = 0;
        Host.InputSource = Keys;
        Host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
        GameContent.Register(Host.Assets);
        Host.Scenes.AddSource(new ContentLibrary(Path.Combine(ShippedContent.RepositoryRoot(), "content"), Host.Assets, log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
    }

    public GameHost Host { get; }

    public DesktopServices Services { get; }

    public MemoryProfileStore Profile { get; }

    public FrameScheduler Background { get; } = new();

    public ScriptedInput Keys { get; } = new();

    public Scene Scene => Host.Scene;

    public void Start(string scene)
    {
        if (Host.Scene.Name.Length == 0) Assert.True(Host.Start(scene), string.Join("\n", Host.Log.Lines));
        else Host.Scenes.LoadScene(scene);
        for (int i = 0; i < 600 && Host.Scenes.ActiveName != scene; i++) Host.Step(Frame);
        Assert.Equal(scene, Host.Scenes.ActiveName);
        Step(3);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Frame);
    }

    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Host.Step(Frame);
        return done();
    }

    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public SceneObject Object(string path) =>
        Scene.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no '{path}' in '{Scene.Name}'");

    public void Show(string path, bool on = true) => Object(path).SetActive(on);

    /// <summary>Clicks the button at <paramref name="path"/> as a player would (it has to be on screen and live).</summary>
    public void Click(string path)
    {
        var button = Object(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is no button");
        Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"'{path}' cannot be clicked");
        button.OnPointerClick(new PointerEventData());
        Step();
    }

    /// <summary>A visible element that shows text, a picture or takes input, with its screen rectangle (pixels, y up).</summary>
    public sealed record Widget(SceneObject Object, string Name, Rect Rect, int Order);

    /// <summary>
    /// The widgets the UI would draw now. What a later full-screen shade covers is not visible; the shade is
    /// where a modal dialog begins.
    /// </summary>
    public List<Widget> Widgets()
    {
        var ui = Host.Ui;
        ui.Layout(Scene);
        var items = ui.DrawList;
        var screen = new Rect(0f, 0f, Host.Screen.Width, Host.Screen.Height);
        var found = new List<Widget>();
        var byObject = new Dictionary<SceneObject, int>();
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Alpha <= 0.01f) continue;
            var rect = RectTransform.Bounds(it.Graphic is Text text ? Ink(text, it.Rect) : it.Rect, it.World);
            if (IsShade(it, rect, screen))
            {
                // Everything drawn before a full-screen shade is behind the dialog it belongs to.
                found.Clear();
                byObject.Clear();
                continue;
            }
            if (!Shows(it) || rect.width < 0.5f || rect.height < 0.5f) continue;
            if (byObject.TryGetValue(it.Object, out int at))
            {
                var old = found[at];
                found[at] = old with { Rect = Rect.MinMax(MathF.Min(old.Rect.xMin, rect.xMin), MathF.Min(old.Rect.yMin, rect.yMin), MathF.Max(old.Rect.xMax, rect.xMax), MathF.Max(old.Rect.yMax, rect.yMax)) };
                continue;
            }
            byObject[it.Object] = found.Count;
            found.Add(new Widget(it.Object, NameOf(it.Object), rect, i));
        }
        return found;
    }

    /// <summary>
    /// Where a text's letters fall inside its rectangle: an estimate (a letter is about 0.55 of the size wide,
    /// a line's letters 0.8 of it high), wrapped at the rectangle's width and placed by the alignment.
    /// </summary>
    private static Rect Ink(Text t, Rect r)
    {
        var value = t.Value;
        float size = t.fontSize;
        float Width(float s) => value.Split('\n').Max(l => l.Length) * s * (t.fontStyle == FontStyle.Bold ? 0.6f : 0.55f);
        int Lines(float s) => t.wrap && r.width > 0f ? value.Split('\n').Sum(l => Math.Max(1, (int)MathF.Ceiling(l.Length * s * 0.55f / r.width))) : value.Split('\n').Length;
        if (t.bestFit)
        {
            size = t.maxSize;
            while (size > t.minSize && (Lines(size) * size * t.lineSpacing > r.height || (!t.wrap && Width(size) > r.width))) size--;
        }
        int lines = Lines(size);
        float w = t.wrap ? MathF.Min(Width(size), r.width) : Width(size);
        float h = ((lines - 1) * t.lineSpacing + 0.8f) * size;
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = column == 0 ? r.xMin : column == 1 ? r.center.X - w / 2f : r.xMax - w;
        float lead = 0.1f * size;
        float y = row == 0 ? r.yMax - lead - h : row == 1 ? r.center.Y - h / 2f : r.yMin + lead;
        return new Rect(x, y, w, h);
    }

    private static bool IsShade(in UiDrawItem it, Rect rect, Rect screen) =>
        it.Graphic is Image { sprite: null } image && image.DrawColor.a * it.Alpha >= 0.5f && it.BlocksRaycasts && image.raycastTarget
        && rect.xMin <= screen.xMin + 1f && rect.yMin <= screen.yMin + 1f && rect.xMax >= screen.xMax - 1f
        && rect.yMax >= screen.yMax - (RectTransform.RootCanvasOf(it.Object)?.TopInset ?? 0f) * it.Scale - 1f
        && it.Object.GetComponent<Selectable>() == null;

    private static bool Shows(in UiDrawItem it)
    {
        if (it.Widget != null) return true;
        if (it.Object.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return true;
        return it.Graphic switch
        {
            Text t => !string.IsNullOrWhiteSpace(t.Value) && t.DrawColor.a > 0.01f,
            Image i => i.sprite != null && i.DrawColor.a > 0.01f && (i.type != ImageType.Filled || i.fillAmount > 0f),
            RawImage r => r.texture != null && r.DrawColor.a > 0.01f,
            _ => false,
        };
    }

    /// <summary>The object's path from its canvas's root, e.g. "Canvas/Form/Start", or "Desktop Overlay/Cards/Rating/Card/Star 1".</summary>
    public static string NameOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The faults of the layout now: overlapping widgets not in <paramref name="allowed"/>, and widgets off the screen.</summary>
    public List<string> Faults(IReadOnlyList<Allowed> allowed, ISet<Allowed>? used = null)
    {
        var widgets = Widgets();
        var faults = new List<string>();
        float w = Host.Screen.Width, h = Host.Screen.Height;
        foreach (var a in widgets)
        {
            var r = a.Rect;
            if (r.xMin < -1f || r.yMin < -1f || r.xMax > w + 1f || r.yMax > h + 1f)
                faults.Add($"off the screen: {a.Name} at {Show(r)}");
        }
        for (int i = 0; i < widgets.Count; i++)
        for (int j = i + 1; j < widgets.Count; j++)
        {
            var a = widgets[i];
            var b = widgets[j];
            if (Related(a.Object, b.Object)) continue;
            float dx = MathF.Min(a.Rect.xMax, b.Rect.xMax) - MathF.Max(a.Rect.xMin, b.Rect.xMin);
            float dy = MathF.Min(a.Rect.yMax, b.Rect.yMax) - MathF.Max(a.Rect.yMin, b.Rect.yMin);
            if (dx <= 1f || dy <= 1f) continue;
            if (Covers(b, a) || Covers(a, b)) continue;
            var rule = allowed.FirstOrDefault(x => x.Matches(a.Name, b.Name));
            if (rule != null)
            {
                used?.Add(rule);
                continue;
            }
            faults.Add($"overlap: {a.Name} {Show(a.Rect)} and {b.Name} {Show(b.Rect)}");
        }
        return faults;
    }

    /// <summary>An open dropdown list drawn over a widget covers it, when the list is opaque.</summary>
    private static bool Covers(Widget list, Widget under)
    {
        if (list.Order <= under.Order) return false;
        for (var t = list.Object.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not { } canvas) continue;
            var panel = t.Find("Panel")?.SceneObject.GetComponent<Image>();
            return t.SceneObject.Name == "Dropdown List" && canvas.sortingOrder >= Dropdown.ListSortingOrder && panel != null && panel.DrawColor.a >= 0.999f;
        }
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b) => Above(a, b) || Above(b, a);

    private static bool Above(SceneObject parent, SceneObject child)
    {
        for (var t = child.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject == parent) return true;
        return false;
    }

    private static string Show(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";

    public string Dump()
    {
        var sb = new StringBuilder();
        foreach (var wdg in Widgets()) sb.AppendLine($"{wdg.Name} {Show(wdg.Rect)}");
        return sb.ToString();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Two widgets that may overlap on a screen, named by the end of their paths ("*" as a path part matches any one part, "Slot*" any part that starts so), and why.</summary>
internal sealed record Allowed(string A, string B, string Reason)
{
    public bool Matches(string x, string y) => (Ends(x, A) && Ends(y, B)) || (Ends(x, B) && Ends(y, A));

    private static bool Ends(string path, string pattern)
    {
        var p = path.Split('/');
        var q = pattern.Split('/');
        if (q.Length > p.Length) return false;
        for (int i = 0; i < q.Length; i++)
        {
            string part = p[p.Length - q.Length + i];
            if (q[i] == "*" || q[i] == part) continue;
            if (!(q[i].EndsWith('*') && part.StartsWith(q[i][..^1], StringComparison.Ordinal))) return false;
        }
        return true;
    }

    public override string ToString() => $"{A} / {B}: {Reason}";
}
