using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>A scene read from a file and built as a detached tree; <see cref="Build"/> adds it to the new scene.</summary>
internal sealed class PreparedContentScene(string file, IReadOnlyList<ObjectSpec> specs, List<SceneObject> roots) : IPreparedScene
{
    private bool used;

    public void Build(Scene scene)
    {
        var objects = roots;
        if (used)
        {
            // Built once already: make a fresh tree from the checked specs.
            var errors = new ContentErrors(file);
            objects = TreeBuilder.Build(specs, errors);
            if (errors.Count > 0) throw new ContentException(errors.List);
        }
        used = true;
        foreach (var root in objects) scene.Add(root);
    }
}
