using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>The mesh drawn: the filter's on the same object.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed || filter.SceneObject != SceneObject) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Mesh;
            return m == null ? new Bounds(Transform.Position, default) : m.Bounds.Transformed(Transform.LocalToWorld);
        }
    }
}
