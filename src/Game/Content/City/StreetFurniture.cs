using System.Numerics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// Low-poly pieces the city puts along its streets and in its parks, added into a shared builder so a
/// whole block draws in a few calls: trees, lamp posts, benches, hedges, bus shelters.
/// </summary>
public static class StreetFurniture
{
    public static readonly Color[] Leaves =
    [
        Color.Parse("#4F8A3A"), Color.Parse("#5E9B3F"), Color.Parse("#3F7A3A"), Color.Parse("#6FA447"), Color.Parse("#7E9E3C"),
    ];

    public static readonly Color Bark = Color.Parse("#6B4A32");
    public static readonly Color PoleGrey = Color.Parse("#3C4046");

    /// <summary>Height of a lamp post's head above the pavement.</summary>
    public const float LampHeight = 7.2f;

    /// <summary>How far a lamp's arm reaches out towards the road.</summary>
    public const float LampReach = 1.6f;

    /// <summary>The ball round the crown of a tree <see cref="Tree"/> makes: centre in xyz, radius in w.</summary>
    public static Vector4 Crown(Vector3 at, float height, bool conifer) => conifer
        ? new Vector4(at.X, at.Y + height * 0.62f, at.Z, height * 0.3f)
        : new Vector4(at.X, at.Y + height * 0.675f, at.Z, height * 0.3f);

    /// <summary>A tree standing at <paramref name="at"/>: a round crown, or a conifer when <paramref name="conifer"/>.</summary>
    public static void Tree(MeshBuilder b, Vector3 at, float height, Color leaves, bool conifer, int variant)
    {
        var keep = b.Color;
        b.Color = Bark;
        float trunk = conifer ? height * 0.3f : height * 0.45f;
        b.AddFrustum(at + new Vector3(0f, trunk * 0.5f, 0f), 0.2f * height / 7f + 0.08f, 0.12f, trunk, 4, caps: false);
        b.Color = leaves;
        if (conifer)
        {
            float r = height * 0.24f;
            b.AddFrustum(at + new Vector3(0f, trunk + height * 0.22f, 0f), r, r * 0.35f, height * 0.45f, 6, caps: false);
            b.AddFrustum(at + new Vector3(0f, trunk + height * 0.52f, 0f), r * 0.72f, 0f, height * 0.4f, 6, caps: false);
        }
        else
        {
            float r = height * 0.3f;
            var c = at + new Vector3(0f, trunk + r * 0.75f, 0f);
            b.AddSphere(c, r, 3, 5, smooth: false);
            // A second, smaller lump on some makes the crowns less alike.
            if (variant % 3 == 0)
            {
                var side = new Vector3(variant % 2 == 0 ? 0.45f : -0.45f, 0.35f, 0.4f) * r;
                b.Color = leaves * 1.08f;
                b.AddSphere(c + side, r * 0.6f, 2, 5, smooth: false);
            }
        }
        b.Color = keep;
    }

    /// <summary>
    /// A lamp post at <paramref name="at"/> whose arm reaches along <paramref name="towardsRoad"/>: the pole
    /// and arm go into <paramref name="metal"/>, the glowing head into <paramref name="lamp"/>. Returns the
    /// point under the head's lens.
    /// </summary>
    public static Vector3 LampPost(MeshBuilder metal, MeshBuilder lamp, Vector3 at, Vector3 towardsRoad)
    {
        var keep = metal.Color;
        metal.Color = PoleGrey;
        metal.AddFrustum(at + new Vector3(0f, LampHeight * 0.5f, 0f), 0.14f, 0.07f, LampHeight, 5, caps: false);
        var head = at + towardsRoad * LampReach + new Vector3(0f, LampHeight, 0f);
        // The arm and the head are one long box reaching out over the road.
        var headSize = new Vector3(MathF.Abs(towardsRoad.X) * (LampReach + 0.3f) + 0.3f, 0.16f, MathF.Abs(towardsRoad.Z) * (LampReach + 0.3f) + 0.3f);
        metal.AddBox(at + towardsRoad * ((LampReach + 0.3f) * 0.5f) + new Vector3(0f, LampHeight + 0.1f, 0f), headSize);
        headSize = new Vector3(MathF.Abs(towardsRoad.X) * 0.5f + 0.35f, 0.16f, MathF.Abs(towardsRoad.Z) * 0.5f + 0.35f);
        metal.Color = keep;
        // The lens: one quad under the head, facing down.
        lamp.Color = Color.White;
        var hx = new Vector3(headSize.X * 0.4f, 0f, 0f);
        var hz = new Vector3(0f, 0f, headSize.Z * 0.4f);
        var lensAt = head + new Vector3(0f, 0.015f, 0f);
        Span<Vector3> quad = [lensAt - hx - hz, lensAt - hx + hz, lensAt + hx + hz, lensAt + hx - hz];
        lamp.AddConvexFacing(quad, lensAt + Vector3.UnitY);
        return head - new Vector3(0f, 0.05f, 0f);
    }

    /// <summary>A faint cone of light under a lamp head: drawn added to the picture at night.</summary>
    public static void Beam(MeshBuilder b, Vector3 lens)
    {
        float h = lens.Y - 0.15f;
        b.AddFrustum(new Vector3(lens.X, lens.Y - h * 0.5f, lens.Z), 2f, 0.25f, h, 8, caps: false);
    }

    /// <summary>A park bench facing <paramref name="facing"/> (a unit vector along X or Z).</summary>
    public static void Bench(MeshBuilder b, Vector3 at, Vector3 facing)
    {
        var keep = b.Color;
        bool alongX = MathF.Abs(facing.Z) > 0.5f;
        Vector3 Size(float along, float h, float across) => alongX ? new Vector3(along, h, across) : new Vector3(across, h, along);
        b.Color = Color.Parse("#9A6B3E");
        b.AddBox(at + new Vector3(0f, 0.45f, 0f), Size(1.8f, 0.07f, 0.5f));
        b.AddBox(at - facing * 0.23f + new Vector3(0f, 0.75f, 0f), Size(1.8f, 0.35f, 0.06f));
        b.Color = PoleGrey;
        foreach (float s in new[] { -0.75f, 0.75f })
        {
            var o = alongX ? new Vector3(s, 0f, 0f) : new Vector3(0f, 0f, s);
            b.AddBox(at + o + new Vector3(0f, 0.21f, 0f), Size(0.08f, 0.42f, 0.45f));
        }
        b.Color = keep;
    }

    /// <summary>A clipped hedge between two points on the ground.</summary>
    public static void Hedge(MeshBuilder b, Vector3 from, Vector3 to, float height = 1f, float width = 0.8f)
    {
        var keep = b.Color;
        b.Color = Color.Parse("#3D6E33");
        var mid = (from + to) * 0.5f;
        var d = to - from;
        var size = new Vector3(MathF.Abs(d.X) + width, height, MathF.Abs(d.Z) + width);
        b.AddBox(mid + new Vector3(0f, height * 0.5f, 0f), size);
        b.Color = keep;
    }

    /// <summary>A bus shelter: a roof on two posts with a glass back, its back along −<paramref name="facing"/>.</summary>
    public static void Shelter(MeshBuilder b, Vector3 at, Vector3 facing)
    {
        var keep = b.Color;
        bool alongX = MathF.Abs(facing.Z) > 0.5f;
        Vector3 Size(float along, float h, float across) => alongX ? new Vector3(along, h, across) : new Vector3(across, h, along);
        b.Color = Color.Parse("#2F5F8A");
        b.AddBevelledBox(at + new Vector3(0f, 2.55f, 0f), Size(4.2f, 0.12f, 1.7f), 0.04f);
        b.Color = PoleGrey;
        foreach (float s in new[] { -1.95f, 1.95f })
        {
            var o = alongX ? new Vector3(s, 0f, 0f) : new Vector3(0f, 0f, s);
            b.AddBox(at + o - facing * 0.7f + new Vector3(0f, 1.25f, 0f), Size(0.08f, 2.5f, 0.08f));
        }
        b.Color = Color.Parse("#9FB8C8");
        b.AddBox(at - facing * 0.72f + new Vector3(0f, 1.4f, 0f), Size(3.8f, 1.9f, 0.04f));
        b.Color = Color.Parse("#9A6B3E");
        b.AddBox(at - facing * 0.45f + new Vector3(0f, 0.45f, 0f), Size(2.4f, 0.06f, 0.4f));
        b.Color = keep;
    }
}
