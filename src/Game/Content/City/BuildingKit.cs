using System.Numerics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// The parts buildings are made of, added into shared builders: walls whose windows come from the facade
/// atlas (one strip per floor, so every floor can pick its own row of lit windows), curtain-wall glass,
/// flat roofs with parapets, gable and hip roofs, awnings and signs. Sizes are metres; walls stand on
/// <c>bottomCenter</c>.
/// </summary>
public static class BuildingKit
{
    /// <summary>Width of one window bay of the atlas walls.</summary>
    public const float Bay = 3.2f;

    /// <summary>
    /// Four walls of <paramref name="floors"/> floors, each floor a row of the atlas band
    /// <paramref name="band"/> (the ground floor from <paramref name="groundBand"/> when it is not negative).
    /// The builder's colour tints the wall.
    /// </summary>
    public static void Walls(MeshBuilder b, Vector3 bottomCenter, float width, float depth, int floors, float floorHeight, int band, int rowSeed, int groundBand = -1)
    {
        for (int side = 0; side < 4; side++)
        {
            var (normal, len, half) = Side(side, width, depth);
            int bays = Math.Max(1, (int)MathF.Round(len / Bay));
            float u1 = bays / (float)CityTextures.Columns;
            for (int f = 0; f < floors; f++)
            {
                int bandHere = f == 0 && groundBand >= 0 ? groundBand : band;
                var (v0, v1) = CityTextures.RowV(bandHere, rowSeed + f * 3 + side);
                var bottom = bottomCenter + normal * half + new Vector3(0f, f * floorHeight, 0f);
                Wall(b, bottom, normal, len, floorHeight, 0f, u1, v0, v1);
            }
        }
    }

    /// <summary>Four walls of glass panels, <paramref name="height"/> tall; the curtain repeats every eight floors.</summary>
    public static void GlassWalls(MeshBuilder b, Vector3 bottomCenter, float width, float depth, float height, float floorHeight)
    {
        for (int side = 0; side < 4; side++)
        {
            var (normal, len, half) = Side(side, width, depth);
            int bays = Math.Max(1, (int)MathF.Round(len / 2.6f));
            Wall(b, bottomCenter + normal * half, normal, len, height, 0f, bays / (float)CityTextures.Columns, 0f, height / floorHeight / CityTextures.Columns);
        }
    }

    /// <summary>A flat roof: a cornice a little wider than the walls and the deck inside it, a shade darker.</summary>
    public static void FlatRoof(MeshBuilder b, Vector3 top, float width, float depth, Color deck, Color parapet)
    {
        var keep = b.Color;
        // Two boxes rather than a deck and four parapet walls: the city has hundreds of roofs.
        b.Color = parapet;
        b.AddBox(top + new Vector3(0f, 0.3f, 0f), new Vector3(width + 0.3f, 0.6f, depth + 0.3f));
        b.Color = deck;
        b.AddBox(top + new Vector3(0f, 0.62f, 0f), new Vector3(width - 0.6f, 0.04f, depth - 0.6f));
        b.Color = keep;
    }

    /// <summary>A pitched roof with its ridge along the longer side, overhanging the walls a little; the gable ends take <paramref name="wall"/>.</summary>
    public static void GableRoof(MeshBuilder b, Vector3 top, float width, float depth, float rise, Color roof, Color wall)
    {
        var keep = b.Color;
        var keepT = b.Transform;
        bool ridgeAlongZ = depth >= width;
        float span = ridgeAlongZ ? width : depth, length = ridgeAlongZ ? depth : width;
        float hs = span * 0.5f, o = 0.45f, t = 0.18f;
        var rot = ridgeAlongZ ? Matrix4x4.Identity : Matrix4x4.CreateRotationY(MathF.PI * 0.5f);
        b.Transform = rot * Matrix4x4.CreateTranslation(top) * keepT;
        b.Color = wall;
        // Gable ends, just inside the roof.
        for (int end = -1; end <= 1; end += 2)
        {
            float z = end * length * 0.5f;
            Span<Vector3> tri = [new(-hs, 0f, z), new(hs, 0f, z), new(0f, rise, z)];
            b.AddConvexFacing(tri, new Vector3(0f, rise * 0.3f, 0f));
        }
        b.Color = roof;
        float slopeDrop = o * rise / hs;
        Span<Vector2> chevron =
        [
            new(-hs - o, -slopeDrop), new(0f, rise + t), new(hs + o, -slopeDrop),
            new(hs + o, -slopeDrop - t), new(0f, rise), new(-hs - o, -slopeDrop - t),
        ];
        b.AddExtrusion(chevron, length + 2f * o);
        b.Transform = keepT;
        b.Color = keep;
    }

    /// <summary>A hip roof: four slopes meeting at a short ridge (a pyramid on a square plan).</summary>
    public static void HipRoof(MeshBuilder b, Vector3 top, float width, float depth, float rise, Color roof)
    {
        var keep = b.Color;
        var keepT = b.Transform;
        b.Color = roof;
        float o = 0.4f;
        const float s = 1.41421356f;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI * 0.25f) * Matrix4x4.CreateScale((width * 0.5f + o) * s, 1f, (depth * 0.5f + o) * s)
            * Matrix4x4.CreateTranslation(top + new Vector3(0f, rise * 0.5f - 0.1f, 0f)) * keepT;
        b.AddFrustum(Vector3.Zero, 1f, 0.08f, rise, 4);
        b.Transform = keepT;
        b.Color = keep;
    }

    /// <summary>A sloping shop awning over <paramref name="width"/> metres of shopfront facing <paramref name="normal"/>, in stripes.</summary>
    public static void Awning(MeshBuilder b, Vector3 frontBottom, Vector3 normal, float width, float height, Color colour, Color stripe)
    {
        var keep = b.Color;
        var right = Vector3.Cross(normal, Vector3.UnitY);
        const int stripes = 6;
        float w = width / stripes;
        for (int i = 0; i < stripes; i++)
        {
            b.Color = i % 2 == 0 ? colour : stripe;
            var c = frontBottom + right * (-width * 0.5f + w * (i + 0.5f)) + Vector3.UnitY * height;
            Span<Vector3> quad =
            [
                c - right * (w * 0.5f) + normal * 0.05f,
                c + right * (w * 0.5f) + normal * 0.05f,
                c + right * (w * 0.5f) + normal * 1.6f - Vector3.UnitY * 0.7f,
                c - right * (w * 0.5f) + normal * 1.6f - Vector3.UnitY * 0.7f,
            ];
            b.AddConvexFacing(quad, c - Vector3.UnitY * 2f);
        }
        b.Color = keep;
    }

    /// <summary>A sign board on a facade: a coloured panel with a pale band, as a low-poly stand-in for lettering.</summary>
    public static void Sign(MeshBuilder b, Vector3 center, Vector3 normal, float width, float height, Color colour)
    {
        var keep = b.Color;
        var size = MathF.Abs(normal.X) > 0.5f ? new Vector3(0.15f, height, width) : new Vector3(width, height, 0.15f);
        b.Color = colour;
        b.AddBox(center + normal * 0.08f, size);
        b.Color = Color.Lerp(colour, Color.White, 0.75f);
        var band = MathF.Abs(normal.X) > 0.5f ? new Vector3(0.02f, height * 0.35f, width * 0.7f) : new Vector3(width * 0.7f, height * 0.35f, 0.02f);
        b.AddBox(center + normal * 0.16f, band);
        b.Color = keep;
    }

    /// <summary>Side <paramref name="side"/> of a box plan: its outward normal, its length, and its distance from the centre.</summary>
    public static (Vector3 Normal, float Length, float Half) Side(int side, float width, float depth) => side switch
    {
        0 => (Vector3.UnitZ, width, depth * 0.5f),
        1 => (Vector3.UnitX, depth, width * 0.5f),
        2 => (-Vector3.UnitZ, width, depth * 0.5f),
        _ => (-Vector3.UnitX, depth, width * 0.5f),
    };

    /// <summary>One wall rectangle centred on <paramref name="bottomMid"/> (the middle of its bottom edge), seen from the front along −normal.</summary>
    public static void Wall(MeshBuilder b, Vector3 bottomMid, Vector3 normal, float length, float height, float u0, float u1, float v0, float v1)
    {
        var right = Vector3.Cross(normal, Vector3.UnitY) * (length * 0.5f);
        var up = Vector3.UnitY * height;
        b.AddQuad(bottomMid - right, bottomMid - right + up, bottomMid + right + up, bottomMid + right, normal,
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
    }
}
