using System.Reflection;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Platform.Content;

/// <summary>
/// The scenes and prefabs under a content folder: scenes/NAME.scene.yaml and prefabs/**/NAME.prefab.yaml.
/// A scene source for the <see cref="SceneManager"/>: <see cref="Prepare"/> reads, checks and builds the
/// scene's objects as a detached tree (safe off the main thread), and the prepared scene adds them to
/// the new scene on the main thread. Prefabs become "prefab" assets, loaded the first time they are asked for.
/// A file with any error is refused as a whole, with every error listed.
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    public const string SceneSuffix = ".scene.yaml";
    public const string PrefabSuffix = ".prefab.yaml";

    /// <summary>The largest content file read (the largest shipped one is about 140 KB).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly AssetRegistry assets;
    private readonly Log log;
    private readonly ComponentTypes types;
    private readonly Dictionary<string, string> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabFile> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<PrefabFile>> ambiguousPrefabs = new(StringComparer.Ordinal);
    private readonly List<ContentError> indexErrors = new();
    private readonly object gate = new();

    public ContentLibrary(string contentRoot, AssetRegistry assets, Log log, IEnumerable<Assembly> componentAssemblies)
    {
        Root = Path.GetFullPath(contentRoot);
        this.assets = assets;
        this.log = log;
        types = new ComponentTypes(componentAssemblies);
        if (!Directory.Exists(Root))
        {
            log.Warn($"Content folder '{Root}' does not exist; no scenes or prefabs from files.");
            return;
        }
        IndexScenes();
        IndexPrefabs();
        foreach (var (name, file) in prefabs) assets.RegisterFactory("prefab", name, () => PrefabForRegistry(file)!);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public IReadOnlyCollection<string> SceneNames => scenes.Keys;

    /// <summary>Every name a prefab is known by: its file stem and its path under prefabs/ (without the suffix).</summary>
    public IReadOnlyCollection<string> PrefabNames => prefabs.Keys;

    public bool Contains(string name) => scenes.ContainsKey(name);

    /// <summary>Reads and checks a scene and builds its objects detached; throws <see cref="ContentException"/> listing every error.</summary>
    public IPreparedScene Prepare(string name)
    {
        if (!scenes.TryGetValue(name, out var relative))
            throw new ContentException(new[] { new ContentError($"scenes/{name}{SceneSuffix}", 0, 0, $"there is no scene '{name}'") });
        var errors = new ContentErrors(relative);
        var root = Read(relative, errors);
        var specs = new SpecReader(new ValueCompiler(this, types, errors)).ReadScene(root, name);
        var objects = TreeBuilder.Build(specs, errors);
        if (errors.Count > 0) throw new ContentException(errors.List);
        return new PreparedContentScene(relative, specs, objects);
    }

    /// <summary>Reads every scene and prefab: parses, binds every field and resolves every reference. Empty when all is well.</summary>
    public IReadOnlyList<ContentError> LintAll()
    {
        var all = new List<ContentError>(indexErrors);
        foreach (var file in prefabs.Values.Concat(ambiguousPrefabs.Values.SelectMany(l => l)).Distinct())
        {
            lock (gate) Load(file);
            all.AddRange(file.Errors);
        }
        foreach (var name in scenes.Keys.Order(StringComparer.Ordinal))
        {
            try { Prepare(name); }
            catch (ContentException e) { all.AddRange(e.Errors); }
        }
        return all.Distinct().ToList();
    }

    private void IndexScenes()
    {
        var dir = Path.Combine(Root, "scenes");
        if (!Directory.Exists(dir)) return;
        foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Relative(path);
            if (!IsYaml(path)) continue;
            if (!path.EndsWith(SceneSuffix, StringComparison.Ordinal))
            {
                indexErrors.Add(new ContentError(relative, 0, 0, $"a scene file's name ends in '{SceneSuffix}'"));
                continue;
            }
            if (Path.GetDirectoryName(path) != dir)
            {
                indexErrors.Add(new ContentError(relative, 0, 0, "scene files live directly in scenes/, not in a folder below it"));
                continue;
            }
            scenes[Stem(path, SceneSuffix)] = relative;
        }
    }

    private void IndexPrefabs()
    {
        var dir = Path.Combine(Root, "prefabs");
        if (!Directory.Exists(dir)) return;
        var byStem = new Dictionary<string, List<PrefabFile>>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Relative(path);
            if (!IsYaml(path)) continue;
            if (!path.EndsWith(PrefabSuffix, StringComparison.Ordinal))
            {
                indexErrors.Add(new ContentError(relative, 0, 0, $"a prefab file's name ends in '{PrefabSuffix}'"));
                continue;
            }
            var stem = Stem(path, PrefabSuffix);
            var underPrefabs = Path.GetRelativePath(dir, path).Replace('\\', '/');
            var file = new PrefabFile(relative, stem, underPrefabs[..^PrefabSuffix.Length]);
            if (!byStem.TryGetValue(stem, out var list)) byStem[stem] = list = new List<PrefabFile>();
            list.Add(file);
            prefabs[file.PathName] = file;
        }
        foreach (var (stem, list) in byStem)
        {
            if (list.Count == 1) prefabs[stem] = list[0];
            else if (!prefabs.ContainsKey(stem)) ambiguousPrefabs[stem] = list;
        }
    }

    private static bool IsYaml(string path) => path.EndsWith(".yaml", StringComparison.Ordinal) || path.EndsWith(".yml", StringComparison.Ordinal);

    private static string Stem(string path, string suffix)
    {
        var file = Path.GetFileName(path);
        return file[..^suffix.Length];
    }

    private string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private ContentNode? Read(string relative, ContentErrors errors)
    {
        byte[] bytes;
        try
        {
            // Only a regular file is opened: a named pipe in the content folder would block the start.
            bytes = RegularFile.ReadAll(Path.Combine(Root, relative), MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(0, 0, $"cannot read the file: {e.Message}");
            return null;
        }
        return YamlReader.Read(bytes, errors);
    }

    // Prefabs.

    /// <summary>The template of a file prefab, loading it once; null when the file has errors (kept in <see cref="PrefabFile.Errors"/>). Call under <see cref="gate"/>.</summary>
    private SceneObject? Load(PrefabFile file)
    {
        if (file.Loaded || file.Loading) return file.Template;
        file.Loading = true;
        try
        {
            var errors = new ContentErrors(file.Relative);
            var root = Read(file.Relative, errors);
            var desc = new SpecReader(new ValueCompiler(this, types, errors)).ReadPrefab(root, file.Stem);
            var made = desc == null ? null : TreeBuilder.Build(new[] { desc }, errors);
            file.Errors = errors.List;
            file.Template = errors.Count == 0 ? made?[0] : null;
        }
        finally
        {
            file.Loading = false;
            file.Loaded = true;
        }
        return file.Template;
    }

    private SceneObject? PrefabForRegistry(PrefabFile file)
    {
        lock (gate)
        {
            var template = Load(file);
            if (template == null && !file.Logged)
            {
                file.Logged = true;
                log.Error($"Prefab '{file.Stem}' could not be loaded: {new ContentException(file.Errors).Message}");
            }
            return template;
        }
    }

    /// <summary>A prefab's template for a file being read: a prefab file of this library first, then one made by code; errors go to <paramref name="errors"/>.</summary>
    internal SceneObject? ResolvePrefab(string name, ContentNode node, ContentErrors errors)
    {
        lock (gate)
        {
            if (ambiguousPrefabs.TryGetValue(name, out var several))
            {
                errors.Add(node, $"prefab name '{name}' is ambiguous: {string.Join(", ", several.Select(f => f.PathName))}; write the path");
                return null;
            }
            if (prefabs.TryGetValue(name, out var file))
            {
                if (file.Loading)
                {
                    errors.Add(node, $"prefab '{name}' contains itself");
                    return null;
                }
                var template = Load(file);
                if (template == null)
                {
                    errors.Add(node, $"prefab '{name}' has errors (in {file.Relative})");
                    errors.AddRange(file.Errors);
                }
                return template;
            }
        }
        if (TryGetAsset("prefab", name, node, errors, out var made))
        {
            if (made is SceneObject obj) return obj;
            errors.Add(node, $"asset 'prefab:{name}' is a {made!.GetType().Name}, not an object");
            return null;
        }
        errors.Add(node, $"prefab '{name}' not found{Hints.DidYouMean(name, prefabs.Keys.Concat(assets.Names("prefab")))}");
        return null;
    }

    /// <summary>An asset for a field: "prefab:x" through <see cref="ResolvePrefab"/>, other kinds from the registry.</summary>
    internal object? FindAsset(string kind, string name, ContentNode node, string context, ContentErrors errors)
    {
        if (kind == "prefab") return ResolvePrefab(name, node, errors);
        if (Array.IndexOf(ValueCompiler.AssetKinds, kind) < 0 && assets.Names(kind).Count == 0)
        {
            errors.Add(node, $"{context}: unknown asset kind '{kind}' in '{kind}:{name}' (kinds: {string.Join(", ", ValueCompiler.AssetKinds)})");
            return null;
        }
        if (TryGetAsset(kind, name, node, errors, out var asset)) return asset;
        errors.Add(node, $"{context}: asset '{kind}:{name}' not found{Hints.DidYouMean(name, assets.Names(kind))}");
        return null;
    }

    private bool TryGetAsset(string kind, string name, ContentNode node, ContentErrors errors, out object? asset)
    {
        try
        {
            bool found = assets.TryGet(kind, name, out var a);
            asset = a;
            return found;
        }
        catch (Exception e)
        {
            // A factory that throws is a broken asset, not a broken loader.
            errors.Add(node, $"asset '{kind}:{name}' failed to load: {e.GetType().Name}: {e.Message}");
            asset = null;
            return false;
        }
    }

    private sealed class PrefabFile(string relative, string stem, string pathName)
    {
        public string Relative { get; } = relative;

        public string Stem { get; } = stem;

        /// <summary>The path under prefabs/ without the suffix, "traffic/light_head".</summary>
        public string PathName { get; } = pathName;

        public bool Loading { get; set; }

        public bool Loaded { get; set; }

        public bool Logged { get; set; }

        public SceneObject? Template { get; set; }

        public IReadOnlyList<ContentError> Errors { get; set; } = Array.Empty<ContentError>();
    }
}
