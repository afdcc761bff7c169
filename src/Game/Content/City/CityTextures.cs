using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.City;

/// <summary>
/// The city's pictures, made in code: grass, asphalt, paving, and the facade atlas whose bands of
/// window rows the building walls pick from (one floor strip per row), with their night-light maps.
/// Texture v runs up: row 0 of a band is its bottom row.
/// </summary>
internal static class CityTextures
{
    /// <summary>Window columns across the atlas; a wall's u advances 1/Columns per window bay.</summary>
    public const int Columns = 8;

    /// <summary>Rows (floors) in each band of the atlas.</summary>
    public const int RowsPerBand = 8;

    public const int BandHouse = 0;
    public const int BandApartment = 1;
    public const int BandOffice = 2;
    public const int BandShop = 3;
    public const int BandPlain = 4;
    public const int Bands = 5;

    private const int Cell = 32;

    public static int AtlasRows => Bands * RowsPerBand;

    public static Texture2D Grass() =>
        ProceduralTextures.Noise(128, 6f, Color.Parse("#5E8F3E"), Color.Parse("#7BA653"), 21, 4);

    public static Texture2D Asphalt()
    {
        var t = ProceduralTextures.Noise(128, 16f, Color.Parse("#3A3C40"), Color.Parse("#4A4C50"), 33, 3);
        t.Name = "city_asphalt";
        return t;
    }

    /// <summary>Square paving slabs, four to the tile, with darker joints.</summary>
    public static Texture2D Paving()
    {
        const int size = 128;
        var t = new Texture2D(size, size) { Name = "city_paving" };
        var rng = new Rng(7);
        var shades = new float[4];
        for (int i = 0; i < 4; i++) shades[i] = 0.92f + rng.Value * 0.12f;
        var slab = Color.Parse("#ADA9A2");
        var joint = Color.Parse("#85827C");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int sx = x / (size / 2), sy = y / (size / 2);
                int lx = x % (size / 2), ly = y % (size / 2);
                bool edge = lx < 2 || ly < 2;
                float n = 0.96f + 0.08f * Hash(x, y);
                t.SetPixel(x, y, (edge ? joint : slab * shades[sx + sy * 2] * n).WithAlpha(1f));
            }
        t.Apply();
        return t;
    }

    /// <summary>The facade atlas: white walls (tinted by the buildings' vertex colours) and dark glass.</summary>
    public static Texture2D Facades()
    {
        var t = new Texture2D(Columns * Cell, AtlasRows * Cell) { Name = "city_facades" };
        for (int band = 0; band < Bands; band++)
            for (int row = 0; row < RowsPerBand; row++)
                for (int col = 0; col < Columns; col++)
                    DrawCell(t, band, row, col, lights: false, lit: false, glow: default);
        t.Apply();
        return t;
    }

    /// <summary>The atlas's night lights: some windows of each band glow, the rest stay black.</summary>
    public static Texture2D FacadeLights(int seed = 11)
    {
        var t = new Texture2D(Columns * Cell, AtlasRows * Cell) { Name = "city_facade_lights" };
        t.Fill(Color.Black);
        var rng = new Rng(seed);
        var warm = new Color(1f, 0.8f, 0.5f);
        var cool = new Color(0.8f, 0.88f, 1f);
        for (int band = 0; band < Bands; band++)
        {
            float share = band switch { BandShop => 0.8f, BandOffice => 0.45f, BandPlain => 0f, _ => 0.4f };
            for (int row = 0; row < RowsPerBand; row++)
                for (int col = 0; col < Columns; col++)
                {
                    if (rng.Value > share) continue;
                    var glow = Color.Lerp(warm, cool, rng.Value < 0.25f ? 0.8f : 0f) * (0.65f + 0.35f * rng.Value);
                    DrawCell(t, band, row, col, lights: true, lit: true, glow);
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>A curtain wall of glass panels between thin mullions, for the towers.</summary>
    public static Texture2D Curtain()
    {
        const int size = Columns * Cell;
        var t = new Texture2D(size, size) { Name = "city_curtain" };
        var rng = new Rng(5);
        var glass = Color.Parse("#8FB3CC");
        var mullion = Color.Parse("#E8EBEE");
        for (int row = 0; row < Columns; row++)
            for (int col = 0; col < Columns; col++)
            {
                float shade = 0.8f + rng.Value * 0.3f;
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                    {
                        bool frame = x < 2 || y < 3 || (y > Cell - 3);
                        float v = y / (float)Cell;
                        var c = frame ? mullion : glass * shade * (0.85f + 0.3f * v);
                        Put(t, col * Cell + x, row * Cell + y, c);
                    }
            }
        t.Apply();
        return t;
    }

    public static Texture2D CurtainLights(int seed = 17)
    {
        const int size = Columns * Cell;
        var t = new Texture2D(size, size) { Name = "city_curtain_lights" };
        t.Fill(Color.Black);
        var rng = new Rng(seed);
        for (int row = 0; row < Columns; row++)
            for (int col = 0; col < Columns; col++)
            {
                if (rng.Value > 0.5f) continue;
                var c = new Color(0.85f, 0.9f, 1f) * (0.55f + 0.35f * rng.Value);
                for (int y = 4; y < Cell - 3; y++)
                    for (int x = 3; x < Cell; x++) Put(t, col * Cell + x, row * Cell + y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Texture v of the bottom (or top) of a row of the facade atlas, kept a texel inside so neighbours never bleed in.</summary>
    public static (float Bottom, float Top) RowV(int band, int row)
    {
        int r = band * RowsPerBand + ((row % RowsPerBand) + RowsPerBand) % RowsPerBand;
        float h = AtlasRows * Cell;
        return ((r * Cell + 1.5f) / h, ((r + 1) * Cell - 1.5f) / h);
    }

    // One window cell. The emission pass draws only the glass, in the glow colour.
    private static void DrawCell(Texture2D t, int band, int row, int col, bool lights, bool lit, Color glow)
    {
        var wall = new Color(0.95f, 0.94f, 0.92f);
        var frame = new Color(0.98f, 0.98f, 0.97f);
        var glass = new Color(0.26f, 0.33f, 0.42f);
        var dark = new Color(0.55f, 0.55f, 0.56f);
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                float u = (x + 0.5f) / Cell, v = (y + 0.5f) / Cell;
                // Window opening and frame for this band, in the cell's 0..1 square (v up).
                (float u0, float u1, float v0, float v1) = band switch
                {
                    BandHouse => (0.28f, 0.72f, 0.3f, 0.78f),
                    BandApartment => (0.2f, 0.8f, 0.28f, 0.8f),
                    BandOffice => (0.04f, 0.96f, 0.34f, 0.86f),
                    BandShop => (0.06f, 0.94f, 0.12f, 0.86f),
                    _ => (0f, 0f, 0f, 0f),
                };
                bool inGlass = u > u0 && u < u1 && v > v0 && v < v1;
                bool inFrame = u > u0 - 0.05f && u < u1 + 0.05f && v > v0 - 0.05f && v < v1 + 0.05f && u1 > 0f;
                Color c;
                if (lights)
                {
                    if (!inGlass || !lit) continue;
                    // Curtains and blinds: the glow is a little uneven across the pane.
                    c = glow * (0.8f + 0.2f * MathF.Sin(u * 9f + row));
                }
                else if (inGlass)
                {
                    bool bar = band == BandHouse && MathF.Abs(u - 0.5f) < 0.025f || band == BandApartment && MathF.Abs(v - 0.62f) < 0.02f;
                    c = bar ? frame : Color.Lerp(glass, glass * 1.5f, v) * (0.9f + 0.2f * Hash(col * 7 + row, band));
                }
                else if (inFrame) c = frame;
                else
                {
                    c = wall * (0.95f + 0.05f * Hash(col * Cell + x, row * Cell + y));
                    // A darker plinth line under each row of house and apartment windows.
                    if ((band == BandHouse || band == BandApartment) && v < 0.06f) c = wall * 0.85f;
                    if (band == BandPlain && (y % 8 == 0)) c = dark * 1.5f;
                }
                Put(t, col * Cell + x, (band * RowsPerBand + row) * Cell + y, c);
            }
    }

    // (x, y) with y counted up from the picture's bottom.
    private static void Put(Texture2D t, int x, int yUp, Color c) => t.SetPixel(x, t.Height - 1 - yUp, c.WithAlpha(1f));

    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
