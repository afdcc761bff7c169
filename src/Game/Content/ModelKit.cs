using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>Small helpers the model generators share: flat panels on a surface, cached meshes, drawn parts.</summary>
internal static class ModelKit
{
    /// <summary>
    /// A flat rectangle facing <paramref name="normal"/>, <paramref name="width"/> across and
    /// <paramref name="height"/> along <paramref name="up"/>; seen from behind it is not drawn.
    /// </summary>
    public static void Panel(MeshBuilder b, Vector3 center, Vector3 normal, Vector3 up, float width, float height)
    {
        // Seen from the front, "right" is normal × up in this world's handedness.
        var right = Vector3.Cross(normal, up);
        var u = right * (width * 0.5f);
        var v = up * (height * 0.5f);
        b.AddQuad(center - u - v, center - u + v, center + u + v, center + u - v, normal,
            new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    /// <summary>A mesh made once per registry under <paramref name="key"/> and shared by every copy that asks for the same shape.</summary>
    public static Mesh Cached(AssetRegistry assets, string key, Func<Mesh> build)
    {
        if (assets.Get<Mesh>("mesh", key) is { } mesh) return mesh;
        mesh = build();
        mesh.Name = key;
        assets.Register("mesh", key, mesh);
        return mesh;
    }

    /// <summary>Puts a drawn child under <paramref name="parent"/>, or refreshes the one a copy brought along.</summary>
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material?[] materials, bool castShadows = true)
    {
        var t = parent.Transform.Find(name);
        var part = t?.SceneObject ?? parent.CreateChild(name);
        var filter = part.GetComponent<MeshFilter>() ?? part.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        var renderer = part.GetComponent<MeshRenderer>() ?? part.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        renderer.castShadows = castShadows;
        return part;
    }

    /// <summary>A text key for a shape's numbers, so equal shapes share a mesh.</summary>
    public static string Key(string kind, params float[] values)
    {
        var sb = new System.Text.StringBuilder(kind);
        foreach (var v in values) sb.Append('_').Append(v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static float[] Channels(Color c) => [c.r, c.g, c.b, c.a];
}
