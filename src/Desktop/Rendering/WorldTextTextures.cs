/*
 * Keeps one raylib render texture per world text and hands out its id and aspect for drawing. Get
 * loads the font on first use, returns the cached texture while the inputs match, and otherwise
 * unloads it and has Make draw a new one. Because Make enters texture mode, Get must be called
 * outside any other texture-mode block. A returned id holds only until that text changes, Sweep
 * finds it destroyed, or Dispose runs.
 */
using System.Numerics;
using Raylib_cs;
using Terminus.Platform.UI;
using PColor = Terminus.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// Draws each world text into a small render texture once, and again only when its text, size or
/// colours change. The font is a TrueType face found on the system (raylib's own when none is).
/// </summary>
internal sealed class WorldTextTextures : IDisposable
{
    private static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    private const int AtlasSize = 64;

    /// <summary>
    /// Keyed by object identity, so two world texts with equal content still own separate textures.
    /// </summary>
    private readonly Dictionary<WorldText, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<WorldText> scratch = new();
    private Font font;
    private bool fontLoaded;
    /// <summary>
    /// True only for a font loaded from a file; raylib owns its default font, so Dispose must not
    /// unload that one.
    /// </summary>
    private bool ownFont;

    public int Count => entries.Count;

    /// <summary>The texture and its width over height for a world text; null when it has nothing to show.</summary>
    public (uint texture, float aspect)? Get(WorldText wt)
    {
        EnsureFont();
        var text = wt.text ?? "";
        int size = Math.Clamp(wt.fontSize, 8, 256);
        if (entries.TryGetValue(wt, out var e))
        {
            // Compares the raw text, not the cleaned one, so Clean runs only after a change.
            if (ReferenceEquals(e.Source, text) || e.Source == text)
                if (e.FontSize == size && e.Color == wt.color && e.Background == wt.background)
                    return e.Shown.Length == 0 ? null : (e.Target.Texture.Id, e.Aspect);
            Raylib.UnloadRenderTexture(e.Target);
            entries.Remove(wt);
        }
        var shown = WorldText.Clean(text);
        var made = Make(shown, size, wt.color, wt.background);
        // Text that cleans to nothing is cached too, with a 1x1 texture, so each entry has a
        // target to unload and the empty result is not worked out again.
        entries[wt] = new Entry(text, shown, size, wt.color, wt.background, made.target, made.aspect);
        return shown.Length == 0 ? null : (made.target.Texture.Id, made.aspect);
    }

    private (RenderTexture2D target, float aspect) Make(string text, int size, PColor color, PColor background)
    {
        if (text.Length == 0) return (Raylib.LoadRenderTexture(1, 1), 1f);
        float spacing = size * 0.06f;
        // Measuring and drawing must use the same font, size and spacing, or the glyphs would not
        // fit the texture.
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        // Size 64 gives a margin of 8 on each side; size 8 would give 1, so the minimum of 2
        // applies.
        int pad = Math.Max(2, size / 8);
        int w = Math.Clamp((int)MathF.Ceiling(measured.X) + pad * 2, 4, 4096);
        int h = Math.Clamp((int)MathF.Ceiling(measured.Y) + pad * 2, 4, 1024);
        var target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Raylib.BeginTextureMode(target);
        bool clearBack = background.a <= 0.001f;
        // A transparent background keeps the text's colour, so the glyph edges do not darken when blended.
        Raylib.ClearBackground(clearBack ? ToRaylib(color.WithAlpha(0f)) : ToRaylib(background));
        if (clearBack)
        {
            // Colour blends by source alpha, while alpha itself adds up as source + target * (1 -
            // source). A glyph edge of alpha 0.5 over the clear background thus stays 0.5 instead
            // of being multiplied by itself to 0.25. The factors are set first because entering
            // the custom mode applies them.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        }
        Raylib.DrawTextEx(font, text, new Vector2(pad, pad), size, spacing, ToRaylib(color));
        if (clearBack) Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return (target, w / (float)h);
    }

    private static RColor ToRaylib(PColor c) => new(c.ByteAt(0), c.ByteAt(1), c.ByteAt(2), c.ByteAt(3));

    private unsafe void EnsureFont()
    {
        if (fontLoaded) return;
        // Set before the search, so falling back to the default font is also remembered and the
        // disk is not searched on every Get.
        fontLoaded = true;
        var codepoints = new List<int>();
        // The atlas holds only printable ASCII, Latin-1 and Latin Extended-A, the euro sign and
        // the en dash; other characters have no glyph of their own.
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 384; c++) codepoints.Add(c);
        codepoints.Add(0x20AC);
        codepoints.Add(0x2013);
        var cps = codepoints.ToArray();
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var f = Raylib.LoadFontEx(path, AtlasSize, cps, cps.Length);
            if (f.Texture.Id != 0 && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                font = f;
                ownFont = true;
                return;
            }
        }
        font = Raylib.GetFontDefault();
    }

    /// <summary>Frees the textures of world texts that are gone.</summary>
    public void Sweep()
    {
        // Collects the dead keys first, so entries is not changed while it is being enumerated.
        scratch.Clear();
        foreach (var (wt, _) in entries)
            if (wt.IsDestroyed) scratch.Add(wt);
        foreach (var wt in scratch)
        {
            Raylib.UnloadRenderTexture(entries[wt].Target);
            entries.Remove(wt);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
        if (ownFont) Raylib.UnloadFont(font);
        ownFont = false;
        // Lets a later Get load the font again instead of using the unloaded one.
        fontLoaded = false;
    }

    private readonly record struct Entry(string Source, string Shown, int FontSize, PColor Color, PColor Background, RenderTexture2D Target, float Aspect);
}
