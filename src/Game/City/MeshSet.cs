using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

/// <summary>
/// The geometry of one part of the city while it is built: a mesh builder per shared material and the
/// boxes that collide. <see cref="Emit"/> turns it into one static drawn child per material (the renderer
/// merges those across the district) and box colliders on the part's own object.
/// </summary>
internal sealed class MeshSet
{
    private readonly List<(string Material, bool Detail, MeshBuilder Builder)> parts = new();
    private readonly List<(Vector3 Center, Vector3 Size)> boxes = new();
    private readonly List<Vector3> walkable = new();

    /// <summary>The builder for walls, roofs, streets: what shapes the place from any distance.</summary>
    public MeshBuilder this[string material] => Builder(material, detail: false);

    /// <summary>
    /// The builder for small parts (trees, hedges, benches, balconies, chimneys): drawn together, and
    /// only as far as the quality's detail distance reaches.
    /// </summary>
    public MeshBuilder Detail(string material) => Builder(material, detail: true);

    private MeshBuilder Builder(string material, bool detail)
    {
        foreach (var (m, d, b) in parts)
            if (m == material && d == detail) return b;
        var nb = new MeshBuilder();
        parts.Add((material, detail, nb));
        return nb;
    }

    /// <summary>A solid box, axis-aligned: its bottom centre and full size.</summary>
    public void Solid(Vector3 bottomCenter, Vector3 size) => boxes.Add((bottomCenter + new Vector3(0f, size.Y * 0.5f, 0f), size));

    /// <summary>
    /// A raised surface a wheel stands on (a sidewalk's top), one triangle in any winding: together they
    /// make one triangle collider, whose faces look up.
    /// </summary>
    public void Walkable(Vector3 a, Vector3 b, Vector3 c)
    {
        if (Vector3.Cross(b - a, c - a).Y < 0f) (b, c) = (c, b);
        walkable.Add(a);
        walkable.Add(b);
        walkable.Add(c);
    }

    /// <summary>A convex four-cornered raised surface, corners in order round it.</summary>
    public void Walkable(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Walkable(a, b, c);
        Walkable(a, c, d);
    }

    public int Triangles
    {
        get
        {
            int n = 0;
            foreach (var (_, _, b) in parts) n += b.TriangleCount;
            return n;
        }
    }

    public int ColliderCount => boxes.Count + (walkable.Count > 0 ? 1 : 0);

    /// <summary>Adds the drawn children and the colliders to <paramref name="owner"/>; flat materials cast no shadow.</summary>
    public int Emit(SceneObject owner, AssetRegistry assets, Func<string, bool> castsShadow)
    {
        int triangles = 0;
        foreach (var (material, detail, b) in parts)
        {
            if (b.VertexCount == 0) continue;
            string name = detail ? material + " details" : material;
            var child = owner.CreateChild(name);
            child.IsStatic = true;
            var mesh = b.ToMesh(owner.Name + " " + name);
            mesh.RecalculateBounds();
            triangles += b.TriangleCount;
            child.AddComponent<MeshFilter>().mesh = mesh;
            child.AddComponent(new MeshRenderer
            {
                sharedMaterials = new Material?[] { Content.City.CityMaterials.Get(assets, material) },
                castShadows = castsShadow(material),
                isStatic = true,
                detail = detail,
            });
        }
        foreach (var (center, size) in boxes) owner.AddComponent(new BoxCollider { center = center, size = size });
        if (walkable.Count > 0)
        {
            var indices = new int[walkable.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            owner.AddComponent(new MeshCollider { vertices = walkable.ToArray(), indices = indices });
        }
        return triangles;
    }
}
