/*
 * Draws six round driver portraits and registers a sprite factory for each. A factory takes its
 * row of Looks and passes it to Draw, which layers ellipses and circles on a coloured disc, pixel
 * by pixel. Ellipse gives a distance, Cover turns it into a soft edge and Over blends the layer
 * in, so the order of the calls in Draw is the order from back to front.
 */
using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Content;

/// <summary>The sign-up screen's avatars, drawn in code: sprite:avatar_0 … avatar_5, drivers in caps of different colours.</summary>
public static class AvatarIcons
{
    /// <summary>
    /// Must not exceed the rows of Looks: a factory with a higher index would fail when it reads
    /// its row.
    /// </summary>
    public const int Count = 6;
    private const int Size = 128;

    private static readonly (string back, string skin, string cap, string shirt)[] Looks =
    [
        ("#2B4C7E", "#E8B894", "#17181A", "#F2B705"),
        ("#7E2B3A", "#C68642", "#F2B705", "#2B2E33"),
        ("#2E6B4F", "#8D5524", "#C8102E", "#E9ECEF"),
        ("#5B3F7E", "#F1C27D", "#1F5FBF", "#E8701A"),
        ("#7E5B2B", "#FFDBAC", "#2E8B57", "#1F5FBF"),
        ("#3A3D42", "#A0663C", "#E9ECEF", "#C8102E"),
    ];

    public static void Register(AssetRegistry assets)
    {
        for (int i = 0; i < Count; i++)
        {
            // Each factory needs its own copy, since the loop's i is shared and has moved on by
            // the time a factory runs later.
            int index = i;
            string name = "avatar_" + i;
            assets.RegisterFactory("sprite", name, () =>
            {
                var t = Draw(Looks[index]);
                t.Name = name;
                return Sprite.Create(t);
            });
        }
    }

    private static Texture2D Draw((string back, string skin, string cap, string shirt) look)
    {
        var back = Color.Parse(look.back);
        var skin = Color.Parse(look.skin);
        var cap = Color.Parse(look.cap);
        var shirt = Color.Parse(look.shirt);
        var t = new Texture2D(Size, Size) { WrapMode = TextureWrapMode.Clamp };
        float px = 2f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                // Radius 0.98 leaves a margin of 0.02, a little over one pixel, so the soft rim
                // isn't cut off by the texture's border.
                float disc = p.Length() - 0.98f;
                var c = back.WithAlpha(Cover(disc, px));
                if (disc < 0f)
                {
                    // Shoulders, neck, head, then the cap's crown and peak.
                    c = Over(c, shirt, Cover(Ellipse(p - new Vector2(0f, -0.95f), new Vector2(0.72f, 0.5f)), px));
                    c = Over(c, skin, Cover(Ellipse(p - new Vector2(0f, -0.38f), new Vector2(0.16f, 0.2f)), px));
                    c = Over(c, skin, Cover(Ellipse(p - new Vector2(0f, 0.05f), new Vector2(0.34f, 0.4f)), px));
                    // The larger of the two distances keeps the part inside both, so the crown is
                    // cut off flat below y = 0.22.
                    c = Over(c, cap, Cover(MathF.Max(Ellipse(p - new Vector2(0f, 0.3f), new Vector2(0.38f, 0.26f)), 0.22f - p.Y), px));
                    c = Over(c, cap * 0.8f, Cover(Ellipse(p - new Vector2(0.1f, 0.2f), new Vector2(0.42f, 0.06f)), px));
                    c = Over(c, Color.Parse("#F2B705"), Cover((p - new Vector2(0f, 0.4f)).Length() - 0.06f, px));
                    // The smaller of the two centre distances joins both eyes into one layer of
                    // radius 0.04.
                    c = Over(c, Color.Parse("#2B2E33"), Cover(MathF.Min((p - new Vector2(-0.12f, 0.02f)).Length(), (p - new Vector2(0.12f, 0.02f)).Length()) - 0.04f, px));
                    // Over can raise alpha where a layer, such as the shoulders, meets the rim.
                    // Setting it again from the disc keeps the outline soft.
                    c = c.WithAlpha(Cover(disc, px));
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Scales the ellipse to a unit circle and the result back by the shorter radius. This is exact
    /// along the short axis and too small along the long one, which is close enough for an edge one
    /// pixel wide.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 r) => (new Vector2(p.X / r.X, p.Y / r.Y).Length() - 1f) * MathF.Min(r.X, r.Y);

    private static float Cover(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    /// <summary>
    /// A plain mix towards the top colour by coverage. The alpha of top is not read.
    /// </summary>
    private static Color Over(Color under, Color top, float cover) =>
        new(under.r + (top.r - under.r) * cover, under.g + (top.g - under.g) * cover, under.b + (top.b - under.b) * cover, MathF.Max(under.a, cover));
}
