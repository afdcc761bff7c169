using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Tests.Game.Traffic;

/// <summary>Light heads made in a test scene: each lamp a renderer whose second material is one shared lens asset.</summary>
internal static class LightRig
{
    public static readonly Texture2D LitMap = new(2, 2);

    public static MeshRenderer Lamp(SceneObject head, string name, Material lens)
    {
        var lamp = head.CreateChild(name);
        var r = lamp.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material { Name = "housing" }, lens];
        return r;
    }

    public static ViewCarSemaphore Car(Scene scene, string name, Material lens)
    {
        var obj = scene.CreateObject(name);
        var head = new ViewCarSemaphore
        {
            mshR = Lamp(obj, "Red", lens),
            mshY = Lamp(obj, "Yellow", lens),
            mshG = Lamp(obj, "Green", lens),
            mshA = Lamp(obj, "Arrow", lens),
            redG = LitMap,
            yellowG = LitMap,
            greenG = LitMap,
            arrowG = LitMap,
        };
        return obj.AddComponent(head);
    }

    public static ViewPeopleSemaphore People(Scene scene, string name, Material lens)
    {
        var obj = scene.CreateObject(name);
        return obj.AddComponent(new ViewPeopleSemaphore
        {
            mshR = Lamp(obj, "Red", lens),
            mshG = Lamp(obj, "Green", lens),
            redG = LitMap,
            greenG = LitMap,
        });
    }

    public static bool Lit(MeshRenderer? r) => r != null && r.sharedMaterials.Length > 1 && r.sharedMaterials[1]!.IsKeywordEnabled(Material.EmissionKeyword);

    /// <summary>The lit lamps of a head in the order red, yellow, green, arrow; "-" when all are dark.</summary>
    public static string Shows(TLGraphicsControl head)
    {
        var s = "";
        if (Lit(head.mshR)) s += "R";
        if (head is ViewCarSemaphore c && Lit(c.mshY)) s += "Y";
        if (Lit(head.mshG)) s += "G";
        if (head is ViewCarSemaphore a && Lit(a.mshA)) s += "A";
        return s.Length == 0 ? "-" : s;
    }

    /// <summary>
    /// Steps the game in frames of <paramref name="dt"/> for <paramref name="seconds"/> and returns what
    /// the heads showed, one entry per change: the heads' states joined by spaces, and how long it lasted.
    /// </summary>
    public static List<(string Shows, float Seconds)> Timeline(Support.TestGame game, float seconds, float dt, params TLGraphicsControl[] heads)
    {
        var seen = new List<(string, float)>();
        string State() => string.Join(" ", heads.Select(Shows));
        string last = State();
        float since = 0f;
        int frames = (int)MathF.Round(seconds / dt);
        for (int f = 0; f < frames; f++)
        {
            game.Step(1, dt);
            since += dt;
            var now = State();
            if (now == last) continue;
            seen.Add((last, since));
            last = now;
            since = 0f;
        }
        seen.Add((last, since));
        return seen;
    }
}
