/*
 * Holds a design's pieces as deferred draw calls, then replays them grouped by surface. Add only
 * records, and ToMesh runs the calls on one MeshBuilder, moving to the next sub-mesh between
 * surfaces.
 */
using System.Numerics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>Collects a design's pieces by surface, so they can be drawn in any order and end in three sub-meshes.</summary>
internal sealed class AccessoryParts
{
    public enum Surface { Matt, Metal, Glow }

    private readonly List<(Surface surface, Color color, Matrix4x4 place, Action<MeshBuilder> draw)> pieces = new();

    public void Add(Surface surface, Color color, Matrix4x4 place, Action<MeshBuilder> draw) => pieces.Add((surface, color, place, draw));

    public void Add(Surface surface, Color color, Action<MeshBuilder> draw) => Add(surface, color, Matrix4x4.Identity, draw);

    public Mesh ToMesh(string name)
    {
        var b = new MeshBuilder();
        // Enum order sets the sub-mesh order, and AccessoryModel lists its materials to match:
        // trim, metal, lamp.
        foreach (Surface s in Enum.GetValues<Surface>())
        {
            // Runs even for a surface without pieces, so later surfaces keep their index.
            if (s != Surface.Matt) b.NextSubMesh();
            foreach (var (surface, color, place, draw) in pieces)
            {
                if (surface != s) continue;
                b.Color = color;
                b.Transform = place;
                draw(b);
            }
        }
        b.Transform = Matrix4x4.Identity;
        return b.ToMesh(name);
    }
}
