using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Core;

namespace Terminus.Desktop.UI;

/// <summary>
/// The UI's fonts: a TrueType font found on the system (DejaVu Sans and the usual fallbacks), else raylib's
/// own. Atlases are made per size step with every code point the game's texts have used so far; a text
/// with new code points (that the font has) rebuilds them. A code point the font lacks draws as '?'.
/// Needs the window's graphics context; the renderer draws world text with it too.
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Steps = { 12, 16, 20, 24, 32, 40, 48, 64, 96, 128 };

    private static readonly string[] Regular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf", "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arial.ttf",
    };

    private static readonly string[] FileNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf" };

    private readonly Log log;
    private readonly HashSet<int> wanted = new();
    private readonly Dictionary<int, LoadedFont> regular = new();
    private readonly Dictionary<int, LoadedFont> bold = new();
    private FontFile? regularFile;
    private FontFile? boldFile;
    private bool located;
    private bool stale;
    private int[] codepoints = Array.Empty<int>();

    public FontCache(Log log, string? fontPath = null)
    {
        this.log = log;
        FontPath = fontPath;
    }

    /// <summary>The TrueType file in use, or null for raylib's built-in font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>How many times the atlases were rebuilt for new code points.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>True when the font can draw <paramref name="codepoint"/>.</summary>
    public bool Has(int codepoint)
    {
        Locate();
        return regularFile?.Supported.Contains(codepoint) ?? codepoint is >= 32 and <= 126;
    }

    /// <summary>The code point actually drawn: itself, or '?' when the font lacks it.</summary>
    public int Resolve(int codepoint) => codepoint is '\n' or ' ' || Has(codepoint) ? codepoint : '?';

    /// <summary>Notes the code points of <paramref name="text"/>; new ones the font has rebuild the atlases before the next draw.</summary>
    public void Require(ReadOnlySpan<char> text)
    {
        Locate();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp < 32 || wanted.Contains(cp) || !Has(cp)) continue;
            wanted.Add(cp);
            stale = true;
        }
    }

    /// <summary>The raylib font to draw at <paramref name="pixelSize"/> (its atlas is the next size step up).</summary>
    public Font Get(float pixelSize, bool boldFace = false) => Loaded(pixelSize, boldFace).Font;

    /// <summary>Horizontal advance of a code point at a size, pixels.</summary>
    public float Advance(int codepoint, float pixelSize, bool boldFace = false)
    {
        var f = Loaded(pixelSize, boldFace);
        return f.Advance(Resolve(codepoint)) * pixelSize / f.Font.BaseSize;
    }

    /// <summary>Width and height of one line of text.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, bool boldFace = false)
    {
        var f = Loaded(pixelSize, boldFace);
        float scale = pixelSize / f.Font.BaseSize, width = 0f;
        for (int i = 0; i < text.Length; i++) width += f.Advance(Resolve(Codepoint(text, ref i))) * scale;
        return new Vector2(width, pixelSize);
    }

    /// <summary>Draws one line from its upper-left corner (raylib's y-down pixels); no allocation.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color, bool boldFace = false)
    {
        var f = Loaded(pixelSize, boldFace);
        float scale = pixelSize / f.Font.BaseSize;
        var at = topLeft;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Resolve(Codepoint(text, ref i));
            if (cp != ' ') Raylib.DrawTextCodepoint(f.Font, cp, at, pixelSize, color);
            at.X += f.Advance(cp) * scale;
        }
    }

    /// <summary>Reads the code point at <paramref name="i"/>, stepping over a surrogate pair; a lone surrogate is '?'.</summary>
    public static int Codepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return char.IsSurrogate(c) ? '?' : c;
    }

    private LoadedFont Loaded(float pixelSize, bool boldFace)
    {
        Locate();
        if (stale) Rebuild();
        int step = Steps[^1];
        foreach (int s in Steps)
        {
            if (s >= pixelSize - 0.5f)
            {
                step = s;
                break;
            }
        }
        var table = boldFace && boldFile != null ? bold : regular;
        if (!table.TryGetValue(step, out var font))
        {
            font = Load(boldFace && boldFile != null ? boldFile : regularFile, step);
            table[step] = font;
        }
        return font;
    }

    private LoadedFont Load(FontFile? file, int size)
    {
        if (file == null) return new LoadedFont(Raylib.GetFontDefault(), owned: false, spacing: 0.1f);
        var font = Raylib.LoadFontFromMemory(".ttf", file.Data, size, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            log.Warn($"UI font: {file.Path} could not be loaded at {size} px; using the built-in font.");
            return new LoadedFont(Raylib.GetFontDefault(), owned: false, spacing: 0.1f);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, owned: true, spacing: 0f);
    }

    private void Rebuild()
    {
        stale = false;
        codepoints = wanted.Order().ToArray();
        if (regular.Count + bold.Count > 0) Rebuilds++;
        Unload();
    }

    private void Locate()
    {
        if (located) return;
        located = true;
        string? path = FontPath ?? Find(Regular) ?? Search();
        regularFile = path == null ? null : FontFile.Open(path, log);
        if (regularFile == null)
        {
            FontPath = null;
            log.Info("UI font: no TrueType font found; using raylib's built-in font (ASCII only).");
        }
        else
        {
            FontPath = regularFile.Path;
            string boldPath = path!.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", StringComparison.Ordinal)
                .Replace("-Regular.ttf", "-Bold.ttf", StringComparison.Ordinal).Replace("FreeSans.ttf", "FreeSansBold.ttf", StringComparison.Ordinal);
            boldFile = boldPath != path && File.Exists(boldPath) ? FontFile.Open(boldPath, log) : null;
            log.Info($"UI font: {regularFile.Path} ({regularFile.Supported.Count} characters).");
        }
        // Everything the game's own texts use: ASCII, Latin-1, Latin Extended-A (Turkish) and common signs.
        Require(Ascii());
        stale = true;
    }

    private static string Ascii()
    {
        var chars = new List<char>();
        for (int c = 32; c < 127; c++) chars.Add((char)c);
        for (int c = 160; c < 384; c++) chars.Add((char)c);
        chars.AddRange("–—‘’“”•…€₺←↑→↓▲▼★");
        return new string(chars.ToArray());
    }

    private static string? Find(string[] paths)
    {
        foreach (var p in paths)
            if (File.Exists(p)) return p;
        return null;
    }

    private static string? Search()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts") })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var name in FileNames)
            {
                try
                {
                    var found = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (found != null) return found;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable font folder is not worth more than trying the next.
                }
            }
        }
        return null;
    }

    private void Unload()
    {
        foreach (var f in regular.Values) f.Dispose();
        foreach (var f in bold.Values) f.Dispose();
        regular.Clear();
        bold.Clear();
    }

    public void Dispose() => Unload();

    private sealed class FontFile(string path, byte[] data, HashSet<int> supported)
    {
        public string Path { get; } = path;

        public byte[] Data { get; } = data;

        public HashSet<int> Supported { get; } = supported;

        public static FontFile? Open(string path, Log log)
        {
            try
            {
                var data = File.ReadAllBytes(path);
                var supported = TrueTypeCmap.Read(data);
                if (supported != null && supported.Contains('?')) return new FontFile(path, data, supported);
                log.Warn($"UI font: {path} has no readable character map.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"UI font: {path} could not be read ({e.Message}).");
            }
            return null;
        }
    }

    private sealed class LoadedFont(Font font, bool owned, float spacing) : IDisposable
    {
        private readonly Dictionary<int, float> advances = new();

        public Font Font { get; } = font;

        public float Advance(int codepoint)
        {
            if (advances.TryGetValue(codepoint, out float a)) return a;
            var glyph = Raylib.GetGlyphInfo(Font, codepoint);
            a = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(Font, codepoint).Width;
            a += spacing * Font.BaseSize;
            advances[codepoint] = a;
            return a;
        }

        public void Dispose()
        {
            if (owned) Raylib.UnloadFont(Font);
        }
    }
}
