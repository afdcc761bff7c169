/*
 * Gives a content test its own temp folder, a headless game and a library that reads that folder.
 * A test first writes its files with Scene, Prefab or Write, then goes on through Load, Refuse or
 * Library; the first of these to run creates the library, which fixes the index of files. Dispose
 * shuts the game down and removes the folder. The nested types are the components, values and
 * enums that the YAML names, found because the library is given this assembly.
 */
using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Content;

/// <summary>
/// A content folder in a temp directory, written by the test inline, plus a headless game to load it into.
/// The nested components are what the fixtures' YAML names.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    private ContentLibrary? library;

    public ContentFixture()
    {
        // A new GUID for each fixture keeps tests that run side by side out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "terminus-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
    }

    public string Root { get; }

    public TestGame Game { get; } = new();

    public AssetRegistry Assets => Game.Host.Assets;

    /// <summary>Made on first use, after the files are written (it indexes the folder once).</summary>
    public ContentLibrary Library => library ??= new ContentLibrary(Root, Assets, Game.Log, new[] { typeof(ContentFixture).Assembly });

    public ContentFixture Scene(string name, string yaml) => Write($"scenes/{name}.scene.yaml", yaml);

    /// <summary>
    /// The path may contain subfolders, as Write creates the missing ones.
    /// </summary>
    public ContentFixture Prefab(string path, string yaml) => Write($"prefabs/{path}.prefab.yaml", yaml);

    public ContentFixture Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // Returned so that several files can be written in one chain.
        return this;
    }

    /// <summary>Loads a scene through the scene manager and fails with the log when it was refused.</summary>
    public Scene Load(string name)
    {
        // Reading Library here indexes the folder, so the scene and its prefabs must be written by
        // now.
        Game.Host.Scenes.AddSource(Library);
        Game.Host.Start(name);
        // A refused scene does not become the current one, so comparing names detects it, and the
        // log in the message tells why.
        Assert.True(Game.Scene.Name == name, $"scene '{name}' was not loaded:\n" + string.Join("\n", Game.Log.Lines));
        return Game.Scene;
    }

    /// <summary>
    /// Goes to the library directly rather than through the scene manager, so the exception itself
    /// reaches the test with its list of errors.
    /// </summary>
    public ContentException Refuse(string name) => Assert.Throws<ContentException>(() => Library.Prepare(name));

    /// <summary>
    /// Inactive objects are found too, and a missing path fails the test here instead of as a null
    /// later.
    /// </summary>
    public SceneObject Find(string path) => Game.Scene.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{path}' in the scene");

    public void Dispose()
    {
        // The game goes first, so that it is shut down before its content folder disappears.
        Game.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a leftover temp folder harms nothing */ }
    }

    // Components the fixtures name.

    public enum Mode
    {
        Slow,
        Fast,
    }

    /// <summary>
    /// The values are separate bits, so sides combine: Left and Top together are 5.
    /// </summary>
    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
    }

    /// <summary>A colour-like struct without Parse: bound through its (r, g, b, a) constructor.</summary>
    public readonly struct Hue(float r, float g, float b, float a)
    {
        public float R { get; } = r;
        public float G { get; } = g;
        public float B { get; } = b;
        public float A { get; } = a;
    }

    /// <summary>A struct bound through its Parse(string).</summary>
    public readonly struct RouteCode(string line, int number)
    {
        public string Line { get; } = line;
        public int Number { get; } = number;

        /// <summary>
        /// "14-3" gives line "14" and number 3. Text without a '-' throws on the missing second
        /// part, and a second part that is not a whole number throws from int.Parse.
        /// </summary>
        public static RouteCode Parse(string s)
        {
            var parts = s.Split('-');
            return new RouteCode(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Serializable]
    public sealed class Tuning
    {
        public float grip = 1f;
        public string label = "";
        public int[] gears = Array.Empty<int>();
    }

    public sealed class FakeSound
    {
        public string Name = "";
    }

    /// <summary>
    /// Offers one field for each kind of value the YAML can set: numbers of several widths, text,
    /// enums, structs, lists, nested objects, assets and prefabs. Error messages quote these names,
    /// and their "did you mean" hints depend on them.
    /// </summary>
    public sealed class KindsProbe : Component
    {
        public int count;
        public long big;
        public byte small;
        public float speed;
        public double precise;
        public bool flag;
        public string label = "";
        public char letter;
        public Mode mode;
        public Sides sides;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion turn;
        public Color tint;
        public Hue hue;
        public RouteCode route;
        public int[] numbers = Array.Empty<int>();
        public List<string> names = new();
        public Tuning tuning = new();
        public Tuning[] tunings = Array.Empty<Tuning>();
        /// <summary>
        /// Starts at 5 rather than null, so a null found here must have been written.
        /// </summary>
        public float? maybe = 5f;
        /// <summary>
        /// The field's name plays no part in the YAML value: the asset kind is "clip", and
        /// "sound:beep" is refused as an unknown kind.
        /// </summary>
        public FakeSound? sound;
        public SceneObject? crate;
    }

    public sealed class AxleWheel : Component
    {
        public float radius = 0.5f;
    }

    public interface IHorn
    {
    }

    public sealed class Horn : Component, IHorn
    {
    }

    /// <summary>
    /// Has a field for each way to refer to something in the scene: an object, its transform, a
    /// component by exact type, by base class or by interface, and an array of components.
    /// </summary>
    public sealed class RefProbe : Component
    {
        public SceneObject? menu;
        public Transform? park;
        public PlateCaption? digit;
        public Component? digitAsComponent;
        public AxleWheel? third;
        public AxleWheel[] wheels = Array.Empty<AxleWheel>();
        public SceneObject? self;
        public PlateCaption? ownCaption;
        public IHorn? horn;
    }

    public sealed class PlateCaption : Component
    {
        public string text = "";
    }

    /// <summary>
    /// The methods differ in their parameters so that bindings can be tried with no argument, a
    /// number or text. Pair takes two, which a binding does not accept.
    /// </summary>
    public sealed class TapCounter : Component
    {
        public int total;
        public string heard = "";

        public void Add() => total++;

        public void AddAmount(int amount) => total += amount;

        public void Hear(string text) => heard = text;

        public void Pair(int a, int b) => total += a + b;
    }

    public sealed class TapSource : Component
    {
        public GameEvent onTap = new();
    }

    /// <summary>Notes in OnCreate whether its reference was already bound.</summary>
    public sealed class CreateWatcher : Component
    {
        public SceneObject? other;
        public bool sawOther;
        public int createdOnThread;

        protected override void OnCreate()
        {
            // Must be read in OnCreate: the field alone would later look the same whether it was
            // bound before or after creation.
            sawOther = other != null;
            createdOnThread = Environment.CurrentManagedThreadId;
        }
    }

    public sealed class StopBrain : Component
    {
        public PlateCaption? caption;
        public SceneObject? self;
        public TapCounter? counter;
        public TapSource? button;
    }

    /// <summary>
    /// This Twin and the one in AmbiguityB share their short name, so YAML that says just "Twin" is
    /// ambiguous; the expected error lists both full names.
    /// </summary>
    public static class AmbiguityA
    {
        public sealed class Twin : Component
        {
        }
    }

    public static class AmbiguityB
    {
        public sealed class Twin : Component
        {
        }
    }
}
