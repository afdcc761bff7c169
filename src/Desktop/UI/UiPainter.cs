/*
 * Turns the UI system's draw list into raylib 2D calls, one pass per Paint. Paint lays out the
 * scene, has the font cache take in the characters it needs, then sends each item to a drawing
 * method by its kind, and finally sweeps idle textures. A Frame maps each item's own units, y up,
 * to window pixels, y down, and carries its turn. Pictures go through a cache of GPU copies
 * stamped with the frame counter. All text goes through Layout, which refills one shared line
 * list, so its result must be used before the next Layout call. Paint needs raylib's drawing
 * already begun.
 */
using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Core;
using Terminus.Platform.UI;
using Image = Terminus.Platform.UI.Image;
using PColor = Terminus.Platform.Rendering.Color;
using PTexture = Terminus.Platform.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Terminus.Desktop.UI;

/// <summary>
/// Draws the running scene's canvases over the 3D picture with raylib's 2D calls: rounded translucent panels,
/// pictures (uploaded on first use, again when they change), drawn shapes, text, and a standard look for
/// widgets that have no parts of their own. The layout is the UI system's, so what is drawn is what pointers hit.
/// </summary>
public sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// Counted in Paint calls. The sweep runs only on every 120th one, so a texture is released 601
    /// to 720 frames after its last use.
    /// </summary>
    private const int TextureIdleFrames = 600;

    private readonly GameHost host;
    /// <summary>
    /// Keyed by the picture's Id. The GPU handles in it belong to this painter, unlike those that
    /// come from TextureSource.
    /// </summary>
    private readonly Dictionary<int, Uploaded> textures = new();
    private readonly List<int> idle = new();
    /// <summary>
    /// The string last passed to the font cache for each Text. Keys and values are both compared by
    /// reference, so no characters are compared from frame to frame.
    /// </summary>
    private readonly Dictionary<Text, string> checkedTexts = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Result of the latest Layout: start index, end index (exclusive) and width in pixels of each
    /// line.
    /// </summary>
    private readonly List<(int start, int end, float width)> lines = new();
    /// <summary>
    /// Rim points for RadialFan. Its step count is tied to this length, so the two stay in range
    /// together.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[72];
    private Scene? lastScene;
    private int frame;
    /// <summary>
    /// Set by Paint before any Frame is made, because Frame needs it to turn y-up positions into
    /// y-down ones.
    /// </summary>
    private float screenHeight;

    public UiPainter(GameHost host)
    {
        this.host = host;
        Fonts = new FontCache(host.Log);
    }

    /// <summary>The UI's fonts by size (the renderer uses them for text in the world too).</summary>
    public FontCache Fonts { get; }

    /// <summary>
    /// The GPU copy of any texture, render textures included, stored bottom row first (set by the renderer,
    /// which owns them). Without it raw images of pictures in memory are uploaded here and render textures skipped.
    /// </summary>
    public Func<Platform.Rendering.Texture, RTexture?>? TextureSource { get; set; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int DrawnItems { get; private set; }

    /// <summary>Called by the renderer inside the frame's drawing, after the 3D cameras.</summary>
    public void Paint(Scene scene)
    {
        // Advanced before anything is drawn, so every texture used in this call is stamped with
        // the current number.
        frame++;
        if (scene != lastScene)
        {
            // The keys are Text objects of the previous scene. Dropping them lets those objects be
            // collected.
            checkedTexts.Clear();
            lastScene = scene;
        }
        var ui = host.Ui;
        ui.Layout(scene);
        screenHeight = host.Screen.Height;
        var items = ui.DrawList;

        // New characters first, so the atlases are rebuilt before anything is drawn with them.
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // A clock writes its text into a buffer every frame: its few characters are checked each time
            // instead of making a string to remember.
            if (it.Graphic is Text { Buffered: true } b) Fonts.Require(b.Chars);
            else if (it.Graphic is Text t && t.text != null && (!checkedTexts.TryGetValue(t, out var seen) || !ReferenceEquals(seen, t.text)))
            {
                // Reached only when the string object differs from the remembered one. Strings are
                // immutable, so the same reference means the same characters and the check can be
                // skipped.
                Fonts.Require(t.text);
                checkedTexts[t] = t.text;
            }
            else if (it.Widget is Dropdown d && d.SelectedText is { } caption) Fonts.Require(caption);
            else if (it.Widget is InputField f) Fonts.Require(f.DisplayText);
        }

        // Counts the items that pass the alpha test below, including those whose drawing method
        // then returns early, for example for a transparent colour.
        DrawnItems = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.Alpha <= 0.001f) continue;
            var frameOf = new Frame(it.World, screenHeight);
            frameOf.Begin();
            try
            {
                // The graphic decides first. The standard widget look is drawn only when the
                // item's graphic is none of these three kinds.
                if (it.Graphic is Image image) DrawImage(image, it, frameOf);
                else if (it.Graphic is RawImage raw) DrawRawImage(raw, it, frameOf);
                else if (it.Graphic is Text text) DrawText(text, it, frameOf);
                else if (it.Widget != null) DrawWidget(it.Widget, it, frameOf);
                DrawnItems++;
            }
            finally
            {
                // In a finally block because Begin may have pushed a matrix. If a drawing method
                // threw and it stayed pushed, everything drawn later would be turned and shifted
                // too.
                frameOf.End();
            }
        }
        // Runs after the items, when the textures of this frame already carry its number and
        // cannot count as idle.
        SweepTextures();
    }

    // Pictures.

    private void DrawImage(Image image, in UiDrawItem it, in Frame f)
    {
        var color = Tint(image.DrawColor, it.Alpha);
        if (color.A == 0) return;
        var local = it.Rect;
        var sprite = image.sprite;
        if (sprite?.Texture is { } texture)
        {
            // Only textured sprites keep their aspect. Shapes and plain panels fill the whole
            // rectangle.
            if (image.preserveAspect) local = Fit(local, sprite.Aspect);
            var tex = Upload(texture);
            // The sprite's rectangle is measured from the bottom, the uploaded rows from the top.
            // In a texture 100 high, a sprite from y 10 to 30 starts at row 100 - 30 = 70.
            var src = new Rectangle(sprite.Rect.x, texture.Height - sprite.Rect.yMax, sprite.Rect.width, sprite.Rect.height);
            if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
            {
                RadialFan(local, f, image.fillAmount, image.fillOrigin, color, tex, src, texture.Width, texture.Height);
                return;
            }
            // Radial fills have returned by now, so only straight cuts remain. Rectangle and
            // texture part shrink together, which crops the picture instead of squeezing it.
            if (image.type == ImageType.Filled) CutLinear(ref local, ref src, image);
            Raylib.DrawTexturePro(tex, src, f.Rect(local), Vector2.Zero, 0f, color);
            return;
        }
        if (sprite?.Shape is { } shape)
        {
            if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360 && shape is "circle" or "ring")
            {
                var r = f.Rect(local);
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float radius = MathF.Min(r.Width, r.Height) / 2;
                float amount = Math.Clamp(image.fillAmount, 0f, 1f) * 360f;
                // raylib's angles start at the right and grow clockwise on screen, so -90 is the
                // top. A fill of 0.25 covers -90 to 0, the upper right quarter, for origin 0, and
                // -180 to -90, the upper left, otherwise.
                float start = image.fillOrigin == 0 ? -90f : -90f - amount, end = image.fillOrigin == 0 ? -90f + amount : -90f;
                if (shape == "ring") Raylib.DrawRing(c, radius * 0.72f, radius, start, end, 64, color);
                else Raylib.DrawCircleSector(c, radius, start, end, 64, color);
                return;
            }
            var dummy = new Rectangle(0, 0, 1, 1);
            // Shapes have no texture, so the unit rectangle only satisfies the ref parameter. A
            // radial fill on a shape other than circle or ring is not cut, and the shape is drawn
            // whole.
            if (image.type == ImageType.Filled && image.fillMethod != FillMethod.Radial360) CutLinear(ref local, ref dummy, image);
            Shapes.Draw(shape, f.Rect(local), color);
            return;
        }
        if (image.type == ImageType.Filled && image.fillMethod == FillMethod.Radial360)
        {
            // A default texture has Id 0, which makes the fan a plain colour. The source rectangle
            // and sizes are then not read.
            RadialFan(local, f, image.fillAmount, image.fillOrigin, color, default, default, 1, 1);
            return;
        }
        var cut = new Rectangle(0, 0, 1, 1);
        if (image.type == ImageType.Filled) CutLinear(ref local, ref cut, image);
        // An outline replaces the filling: only the frame is drawn. Radius and width are in the
        // element's units and are scaled to pixels here.
        if (image.outline > 0f) Border(f.Rect(local), image.cornerRadius * f.Scale, image.outline * f.Scale, color);
        else Panel(f.Rect(local), image.cornerRadius * f.Scale, color);
    }

    // raylib draws a rounded border outside its rectangle: the rectangle is shrunk by the width so the frame stays inside.
    private static void Border(Rectangle r, float radius, float width, RColor color)
    {
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2f);
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2f * width, r.Height - 2f * width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        // The inner radius is smaller by the line width, so the outer edge of the frame gets the
        // requested corner radius.
        float innerRadius = MathF.Max(0f, radius - width);
        float roundness = Math.Clamp(2f * innerRadius / MathF.Min(inner.Width, inner.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, Math.Clamp((int)(radius / 2f), 4, 16), width, color);
    }

    private void DrawRawImage(RawImage raw, in UiDrawItem it, in Frame f)
    {
        var color = Tint(raw.DrawColor, it.Alpha);
        if (color.A == 0 || raw.texture is not { } texture) return;
        var uv = raw.uvRect;
        // One test covers all four values, since a NaN or infinity in any of them makes the sum
        // non-finite. The whole texture is shown then.
        if (!float.IsFinite(uv.x + uv.y + uv.width + uv.height)) uv = new Platform.UI.Rect(0f, 0f, 1f, 1f);
        float w = texture.Width, h = texture.Height;
        Rectangle src;
        RTexture tex;
        if (TextureSource?.Invoke(texture) is { } gpuCopy)
        {
            // Bottom row first: a negative height makes raylib sample the rectangle upright.
            tex = gpuCopy;
            src = new Rectangle(uv.x * w, uv.y * h, uv.width * w, -uv.height * h);
        }
        else if (texture is PTexture picture)
        {
            tex = Upload(picture);
            // Pictures uploaded here have their top row first, so v is flipped. For the lower half
            // of a picture 200 high, yMax is 0.5 and the source starts at row 100.
            src = new Rectangle(uv.x * w, (1f - uv.yMax) * h, uv.width * w, uv.height * h);
        }
        else return;
        if (tex.Id == 0) return;
        Raylib.DrawTexturePro(tex, src, f.Rect(it.Rect), Vector2.Zero, 0f, color);
    }

    private static void Panel(Rectangle r, float radius, RColor color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        // raylib takes roundness as a share of half the shorter side, not as pixels. Radius 10 on
        // a 200 by 50 panel gives 20 / 50 = 0.4, and a radius of 25 or more gives 1, a full pill.
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        // The corner segments grow with the radius but stay between 4 and 16. A radius of 20 gets
        // 10.
        Raylib.DrawRectangleRounded(r, roundness, Math.Clamp((int)(radius / 2f), 4, 16), color);
    }

    /// <summary>Shortens the rectangle (and the texture part) to the fill amount of a horizontal or vertical fill.</summary>
    private static void CutLinear(ref Platform.UI.Rect local, ref Rectangle src, Image image)
    {
        // A fill amount that is NaN or infinite counts as full.
        float n = Math.Clamp(float.IsFinite(image.fillAmount) ? image.fillAmount : 1f, 0f, 1f);
        if (image.fillMethod == FillMethod.Horizontal)
        {
            float w = local.width * n, sw = src.Width * n;
            if (image.fillOrigin == 0)
            {
                local = local with { width = w };
                src.Width = sw;
            }
            else
            {
                local = new Platform.UI.Rect(local.xMax - w, local.y, w, local.height);
                // The right edge stays in place, so the source has to move by the part cut off. At
                // a fill of 0.3 it starts 70 percent further into its width.
                src.X += src.Width - sw;
                src.Width = sw;
            }
        }
        else
        {
            // Handles every method other than Horizontal. The callers keep Radial360 away from
            // here.
            float h = local.height * n, sh = src.Height * n;
            if (image.fillOrigin == 0)
            {
                local = local with { height = h };
                // The rectangle is y up, so keeping its y keeps the bottom edge, and the source
                // must keep its last rows. With 64 rows and a fill of 0.25 it skips 48 and keeps
                // 16.
                src.Y += src.Height - sh; // texture rows run from the top
                src.Height = sh;
            }
            else
            {
                local = new Platform.UI.Rect(local.x, local.yMax - h, local.width, h);
                // The top edge stays, and the top rows come first in the source, so only its
                // height changes.
                src.Height = sh;
            }
        }
    }

    /// <summary>A pie-shaped part of the rectangle, clockwise from the top, as triangles (textured when a texture is given).</summary>
    private void RadialFan(Platform.UI.Rect local, in Frame f, float amount, int origin, RColor color, RTexture tex, Rectangle src, int texW, int texH)
    {
        amount = Math.Clamp(float.IsFinite(amount) ? amount : 1f, 0f, 1f);
        if (amount <= 0f) return;
        var r = f.Rect(local);
        var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // A full circle takes 71 steps and so writes indexes 0 to 71, just filling the array. A
        // quarter takes 17, and a tiny fill still gets 2.
        int steps = Math.Max(2, (int)(amount * (fan.Length - 1)));
        for (int i = 0; i <= steps; i++)
        {
            float t = amount * i / steps * MathF.Tau;
            float a = origin == 0 ? t : -t;
            // Angle 0 points straight up, because y runs down on screen. A positive angle turns
            // clockwise, and a negative one, for the other origin, anticlockwise.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Stretch the direction out to the rectangle's edge.
            float sx = MathF.Abs(dir.X) > 1e-5f ? r.Width / 2 / MathF.Abs(dir.X) : float.MaxValue;
            // The smaller stretch is the edge the ray meets first. In a 100 by 40 rectangle at 45
            // degrees, sx is about 70.7 and sy about 28.3, so the point lies on the top edge, 20
            // right of the centre. A direction almost along one axis gets MaxValue for the other,
            // which avoids dividing by zero.
            float sy = MathF.Abs(dir.Y) > 1e-5f ? r.Height / 2 / MathF.Abs(dir.Y) : float.MaxValue;
            fan[i] = center + dir * MathF.Min(sx, sy);
        }
        bool textured = tex.Id != 0;
        Rlgl.SetTexture(textured ? tex.Id : 0);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            // The fan runs clockwise on screen (anticlockwise for origin 1); raylib wants each triangle anticlockwise.
            var p0 = center;
            var p1 = origin == 0 ? fan[i + 1] : fan[i];
            var p2 = origin == 0 ? fan[i] : fan[i + 1];
            Vertex(p0, r, src, texW, texH, textured);
            Vertex(p1, r, src, texW, texH, textured);
            Vertex(p2, r, src, texW, texH, textured);
        }
        Rlgl.End();
        // Unbinds the texture so that later raw vertices do not sample it.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rectangle r, Rectangle src, int texW, int texH, bool textured)
    {
        if (textured)
        {
            // The point's relative place in the drawn rectangle picks the same place in the source
            // part, then is divided by the texture size because the GPU wants 0 to 1.
            float u = (src.X + (p.X - r.X) / r.Width * src.Width) / texW;
            float v = (src.Y + (p.Y - r.Y) / r.Height * src.Height) / texH;
            // Must come before Vertex2f, since rlgl gives each vertex the texture coordinate set
            // last.
            Rlgl.TexCoord2f(u, v);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// The largest rectangle of the given width-to-height ratio that fits in r, centred. A 200 by
    /// 100 box with aspect 1 gives 100 by 100, with 50 free on each side.
    /// </summary>
    private static Platform.UI.Rect Fit(Platform.UI.Rect r, float aspect)
    {
        // Without a positive ratio and height the divisions below make no sense, so the box is
        // returned unchanged.
        if (aspect <= 0f || r.height <= 0f) return r;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Platform.UI.Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Platform.UI.Rect(r.x, r.center.Y - h / 2, r.width, h);
    }

    private RTexture Upload(PTexture texture)
    {
        // A copy is reused only while version and size still match. On a stale entry, up stays set
        // and its old texture is released below; on a missing entry it is null.
        if (textures.TryGetValue(texture.Id, out var up) && up.Version == texture.Version && up.Width == texture.Width && up.Height == texture.Height)
        {
            up.LastUsed = frame;
            return up.Texture;
        }
        if (up != null && up.Texture.Id != 0) Raylib.UnloadTexture(up.Texture);
        RTexture t;
        // The pixel array is pinned because native code reads it through the pointer. The texture
        // load copies the pixels to the GPU, so the pin can end with this block, and the temporary
        // image must not be unloaded because its memory belongs to the managed array.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        textures[texture.Id] = new Uploaded { Texture = t, Version = texture.Version, Width = texture.Width, Height = texture.Height, LastUsed = frame };
        return t;
    }

    private void SweepTextures()
    {
        if (frame % 120 != 0) return;
        idle.Clear();
        foreach (var (id, up) in textures)
            if (frame - up.LastUsed > TextureIdleFrames) idle.Add(id);
        // The ids were collected first, so the dictionary is not changed while it is being
        // enumerated.
        foreach (int id in idle)
        {
            Raylib.UnloadTexture(textures[id].Texture);
            textures.Remove(id);
        }
    }

    // Text.

    private void DrawText(Text text, in UiDrawItem it, in Frame f)
    {
        var color = Tint(text.DrawColor, it.Alpha);
        var s = text.Chars;
        var box = f.Rect(it.Rect);
        bool bold = text.fontStyle == FontStyle.Bold;
        float size = Math.Max(1f, text.fontSize) * f.Scale;
        // Replaces the size from fontSize. The same result goes to both Paragraph and Caret, so
        // they break the lines alike.
        if (text.bestFit) size = BestFit(s, box, text, f.Scale, bold);
        if (color.A > 0 && s.Length > 0) Paragraph(s, box, size, text.alignment, text.lineSpacing, text.wrap, bold, color);
        // The caret blinks in steps of 0.53 seconds and shows on even ones: at 0.6 seconds the
        // step is 1 and it is hidden, at 1.1 it is 2 and it shows. It is drawn even when the text
        // is empty or transparent.
        if (text.editor is { isFocused: true } && (int)(host.Time.UnscaledTime / 0.53f) % 2 == 0) Caret(s, box, size, text, bold, color);
    }

    /// <summary>
    /// Binary search for the largest whole font size whose laid-out text fits the box. If none
    /// fits, the smallest size is returned anyway.
    /// </summary>
    private float BestFit(ReadOnlySpan<char> s, Rectangle box, Text text, float scale, bool bold)
    {
        // Limits given the wrong way round still make a valid range: a minimum of 40 and a maximum
        // of 20 leave only 20. Sizes below 1 are raised to 1.
        int lo = Math.Max(1, Math.Min(text.minSize, text.maxSize)), hi = Math.Max(lo, text.maxSize);
        while (lo < hi)
        {
            // Rounded up so the search ends. With 10 and 11 left, rounding down would try 10 again
            // and again when it fits.
            int mid = (lo + hi + 1) / 2;
            float px = mid * scale;
            float height = Layout(s, box.Width, px, text.wrap, bold, out float widest) * px * LineHeight(text.lineSpacing);
            // Half a pixel of tolerance absorbs rounding. The width matters too, since lines may
            // exceed the box when wrapping is off.
            if (height <= box.Height + 0.5f && widest <= box.Width + 0.5f) lo = mid;
            else hi = mid - 1;
        }
        return lo * scale;
    }

    /// <summary>
    /// Height of a line as a multiple of the font size. A spacing that is zero, negative or not
    /// finite counts as 1, so 20 pixel text gets lines of 23.
    /// </summary>
    private static float LineHeight(float spacing) => 1.15f * (float.IsFinite(spacing) && spacing > 0f ? spacing : 1f);

    private void Paragraph(ReadOnlySpan<char> s, Rectangle box, float size, TextAnchor alignment, float spacing, bool wrap, bool bold, RColor color)
    {
        int count = Layout(s, box.Width, size, wrap, bold, out _);
        float lineHeight = size * LineHeight(spacing);
        float total = count * lineHeight;
        // The anchor is numbered row by row, three to a row. Value 5 gives row 1 and column 2, the
        // middle right.
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.Y + box.Height - total };
        // Splits the gap between lines evenly above and below the glyphs: 1.5 pixels each for size
        // 20 at normal spacing.
        y += (lineHeight - size) / 2;
        for (int i = 0; i < count; i++)
        {
            var (start, end, width) = lines[i];
            float x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2, _ => box.X + box.Width - width };
            Fonts.DrawLine(s.Slice(start, end - start), new Vector2(x, y + i * lineHeight), size, color, bold);
        }
    }

    /// <summary>Breaks <paramref name="s"/> into lines no wider than <paramref name="maxWidth"/> (at spaces, or inside a word too long for a line).</summary>
    private int Layout(ReadOnlySpan<char> s, float maxWidth, float size, bool wrap, bool bold, out float widest)
    {
        lines.Clear();
        widest = 0f;
        int lineStart = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Codepoint takes i by reference and can move it past a character made of two chars,
            // so the index where the character starts is kept here.
            int at = i;
            int cp = FontCache.Codepoint(s, ref i);
            if (cp == '\n')
            {
                Add(lineStart, at, width, ref widest);
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            float advance = Fonts.Advance(cp, size, bold);
            // A line must already hold a character before it may break. However narrow the box is,
            // each line then takes at least one, and the loop cannot emit empty lines forever.
            if (wrap && width + advance > maxWidth && at > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    Add(lineStart, lastSpace, widthAtSpace, ref widest);
                    // The characters after the space move to the new line, and the space itself is
                    // dropped. With 50 pixels before the space, a 5 pixel space and 80 in total,
                    // 25 are carried over.
                    width -= widthAtSpace + Fonts.Advance(' ', size, bold);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Add(lineStart, at, width, ref widest);
                    // No usable space on this line, so the word is split and the current character
                    // opens the next line. Its advance is added at the end of the loop.
                    lineStart = at;
                    width = 0f;
                }
                // The remembered space belongs to the finished line and must not be used to break
                // the new one.
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                // Taken before the space's own advance is added, so a line broken here does not
                // count its trailing space in its width.
                widthAtSpace = width;
            }
            width += advance;
        }
        // Also runs for empty text or after a final line break, so there is at least one line,
        // which Caret relies on.
        Add(lineStart, s.Length, width, ref widest);
        return lines.Count;
    }

    private void Add(int start, int end, float width, ref float widest)
    {
        lines.Add((start, end, width));
        widest = MathF.Max(widest, width);
    }

    /// <summary>
    /// Draws the caret after the last character of the last line. It lays the text out again and
    /// repeats Paragraph's placement, so a change to the alignment there has to be made here too.
    /// </summary>
    private void Caret(ReadOnlySpan<char> s, Rectangle box, float size, Text text, bool bold, RColor color)
    {
        int count = Layout(s, box.Width, size, text.wrap, bold, out _);
        var (start, end, width) = lines[count - 1];
        _ = start;
        _ = end;
        float lineHeight = size * LineHeight(text.lineSpacing);
        float total = count * lineHeight;
        int row = (int)text.alignment / 3, column = (int)text.alignment % 3;
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.Y + box.Height - total } + (count - 1) * lineHeight;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - width) / 2, _ => box.X + box.Width - width } + width + 1f;
        // Transparent text would hide its caret, so white is used then. At size 20 the caret is 2
        // pixels wide, the minimum, and 21 high.
        Raylib.DrawRectangleRec(new Rectangle(x, y + size * 0.05f, MathF.Max(2f, size * 0.08f), size * 1.05f), color.A == 0 ? RColor.White : color);
    }

    // Widgets without parts of their own.

    private void DrawWidget(Selectable widget, in UiDrawItem it, in Frame f)
    {
        var r = f.Rect(it.Rect);
        float alpha = it.Alpha;
        // Multiplied into all three colours below, so the widget's state colour shows on every
        // part of it.
        var tint = widget.StateColor;
        var track = Tint(UiLook.PanelLight * tint, alpha);
        var accent = Tint(UiLook.Accent * tint, alpha);
        var light = Tint(UiLook.TextColor * tint, alpha);
        switch (widget)
        {
            case Slider slider:
                {
                    bool vertical = slider.direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
                    bool reversed = slider.direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
                    float n = slider.normalizedValue;
                    float thick = MathF.Min(vertical ? r.Width : r.Height, 12f * f.Scale);
                    float knob = MathF.Min(vertical ? r.Width : r.Height, 36f * f.Scale) / 2;
                    if (!vertical)
                    {
                        var bar = new Rectangle(r.X, r.Y + (r.Height - thick) / 2, r.Width, thick);
                        Raylib.DrawRectangleRounded(bar, 1f, 8, track);
                        // Pixel position of the value. On a slider 200 wide, 0.25 lies 50 from the
                        // left edge, or 150 when reversed, and the filled part then runs from
                        // there to the right edge.
                        float at = reversed ? r.X + r.Width * (1 - n) : r.X + r.Width * n;
                        var filled = reversed ? new Rectangle(at, bar.Y, r.X + r.Width - at, thick) : new Rectangle(r.X, bar.Y, at - r.X, thick);
                        if (filled.Width > 0) Raylib.DrawRectangleRounded(filled, 1f, 8, accent);
                        Knob(new Vector2(at, r.Y + r.Height / 2), knob, light, accent);
                    }
                    else
                    {
                        var bar = new Rectangle(r.X + (r.Width - thick) / 2, r.Y, thick, r.Height);
                        Raylib.DrawRectangleRounded(bar, 1f, 8, track);
                        // Screen y runs down, so the bottom-to-top direction needs 1 - n: 0.25 on
                        // a slider 200 high lies 150 below its top.
                        float at = reversed ? r.Y + r.Height * n : r.Y + r.Height * (1 - n);
                        var filled = reversed ? new Rectangle(bar.X, r.Y, thick, at - r.Y) : new Rectangle(bar.X, at, thick, r.Y + r.Height - at);
                        if (filled.Height > 0) Raylib.DrawRectangleRounded(filled, 1f, 8, accent);
                        Knob(new Vector2(r.X + r.Width / 2, at), knob, light, accent);
                    }
                    break;
                }
            case Toggle toggle:
                {
                    // A switch: a pill with a knob on the right when on.
                    float h = MathF.Min(r.Height, 40f * f.Scale), w = MathF.Min(r.Width, h * 1.8f);
                    var pill = new Rectangle(r.X, r.Y + (r.Height - h) / 2, w, h);
                    Raylib.DrawRectangleRounded(pill, 1f, 12, toggle.isOn ? accent : track);
                    // Leaves a margin of 3 units between the knob and the pill's edge.
                    float knob = h / 2 - 3f * f.Scale;
                    Raylib.DrawCircleV(new Vector2(toggle.isOn ? pill.X + w - h / 2 : pill.X + h / 2, pill.Y + h / 2), knob, light);
                    break;
                }
            case Dropdown dropdown:
                {
                    Panel(r, 10f * f.Scale, track);
                    float size = MathF.Min(r.Height * 0.5f, 28f * f.Scale);
                    // Keeps 14 units free on the left and a square as wide as the widget is high
                    // for the arrow. At scale 1, a 200 by 40 widget leaves 146 for the caption.
                    var box = new Rectangle(r.X + 14f * f.Scale, r.Y, r.Width - r.Height - 14f * f.Scale, r.Height);
                    if (dropdown.SelectedText is { } caption) Paragraph(caption, box, size, TextAnchor.MiddleLeft, 1f, false, false, light);
                    float a = r.Height * 0.18f;
                    var c = new Vector2(r.X + r.Width - r.Height / 2, r.Y + r.Height / 2);
                    var up = dropdown.IsExpanded;
                    // raylib draws only triangles whose points run anticlockwise. Opening the list
                    // flips the signs of both x and y, a half turn, which keeps that order;
                    // flipping y alone would make the arrow vanish.
                    Raylib.DrawTriangle(
                        new Vector2(c.X, c.Y + (up ? -a : a) * 0.6f),
                        new Vector2(c.X + (up ? -a : a), c.Y + (up ? a : -a) * 0.6f),
                        new Vector2(c.X + (up ? a : -a), c.Y + (up ? a : -a) * 0.6f), accent);
                    break;
                }
            case InputField field:
                {
                    Panel(r, 10f * f.Scale, track);
                    if (field.isFocused) Raylib.DrawRectangleRoundedLinesEx(r, Math.Clamp(20f * f.Scale / MathF.Min(r.Width, r.Height), 0f, 1f), 8, 2f, accent);
                    float size = MathF.Min(r.Height * 0.5f, 28f * f.Scale);
                    var box = new Rectangle(r.X + 12f * f.Scale, r.Y, r.Width - 24f * f.Scale, r.Height);
                    string shown = field.DisplayText;
                    Paragraph(shown, box, size, TextAnchor.MiddleLeft, 1f, false, false, light);
                    if (field.isFocused && (int)(host.Time.UnscaledTime / 0.53f) % 2 == 0)
                    {
                        // The text is a single unwrapped line starting at the box's left edge, so
                        // its measured width is where the caret goes.
                        float x = box.X + Fonts.Measure(shown, size).X + 1f;
                        Raylib.DrawRectangleRec(new Rectangle(x, r.Y + (r.Height - size) / 2, MathF.Max(2f, size * 0.08f), size), accent);
                    }
                    break;
                }
        }
    }

    private static void Knob(Vector2 center, float radius, RColor fill, RColor ring)
    {
        // The ring is a full disc partly covered by the smaller one, so it has to be drawn first.
        Raylib.DrawCircleV(center, radius, ring);
        Raylib.DrawCircleV(center, radius * 0.78f, fill);
    }

    /// <summary>
    /// The item's alpha scales only the colour's own alpha. Red, green and blue are not
    /// premultiplied.
    /// </summary>
    private static RColor Tint(PColor c, float alpha) =>
        new(PColor.ToByte(c.r), PColor.ToByte(c.g), PColor.ToByte(c.b), PColor.ToByte(c.a * alpha));

    /// <summary>
    /// Has to run while the raylib window is still open, because unloading textures needs its
    /// graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var up in textures.Values) Raylib.UnloadTexture(up.Texture);
        textures.Clear();
        Fonts.Dispose();
    }

    /// <summary>
    /// A class rather than a struct, so that Upload can stamp LastUsed on the stored entry without
    /// writing it back to the dictionary.
    /// </summary>
    private sealed class Uploaded
    {
        public RTexture Texture;
        /// <summary>
        /// The picture's version when it was uploaded. A different one on the picture means that
        /// its pixels must be sent again.
        /// </summary>
        public int Version;
        public int Width;
        public int Height;
        public int LastUsed;
    }

    /// <summary>
    /// An element's place on the screen in raylib's terms (y down): its origin, turn and scale. Turned elements
    /// are drawn through a pushed matrix, so every draw call below works in the element's own axes.
    /// </summary>
    private readonly struct Frame
    {
        private readonly Vector2 origin;
        private readonly float angle;
        private readonly float sx;
        private readonly float sy;
        private readonly bool turned;

        public Frame(Matrix3x2 world, float screenHeight)
        {
            // The matrix holds its translation in the third row, y up. On a screen 1080 high, an
            // element at y 100 has its origin at 980.
            origin = new Vector2(world.M31, screenHeight - world.M32);
            // The length of a transformed axis is its scale, whatever the turn.
            sx = new Vector2(world.M11, world.M12).Length();
            sy = new Vector2(world.M21, world.M22).Length();
            // Anticlockwise with y up is clockwise-negative with y down.
            angle = -MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
            turned = MathF.Abs(angle) > 0.01f;
        }

        /// <summary>
        /// The horizontal scale stands for both axes wherever a single number is needed, as for
        /// font sizes, corner radii and line widths.
        /// </summary>
        public float Scale => sx;

        public void Begin()
        {
            if (!turned) return;
            Rlgl.PushMatrix();
            // rlgl applies the latest call to the points first, so they are turned around the
            // element's origin and then moved there. In the other order the origin itself would
            // swing around the screen corner.
            Rlgl.Translatef(origin.X, origin.Y, 0f);
            Rlgl.Rotatef(angle, 0f, 0f, 1f);
        }

        public void End()
        {
            if (turned) Rlgl.PopMatrix();
        }

        /// <summary>A rectangle in the element's units (y up, from its pivot) as raylib pixels.</summary>
        public Rectangle Rect(Platform.UI.Rect r)
        {
            // For a turned element the pushed matrix already contains the origin, and adding it
            // here would shift the element twice.
            var o = turned ? Vector2.Zero : origin;
            // The top edge in y-up units becomes raylib's Y. With origin y 980, scale 2 and a
            // rectangle from 0 to 50, Y is 880 and the height 100.
            return new Rectangle(o.X + r.xMin * sx, o.Y - r.yMax * sy, r.width * sx, r.height * sy);
        }
    }
}
