using StbImageSharp;

namespace Terminus.Platform.Rendering;

/// <summary>A picture in memory: RGBA bytes, row 0 at the top. Change pixels, then call <see cref="Apply"/>.</summary>
public sealed class Texture2D : Texture
{
    /// <summary>Largest width or height a decoded picture may declare; bigger files are refused before decoding.</summary>
    public const int MaxDecodedSize = 8192;

    public Texture2D(int width, int height, bool mipmaps = true)
        : base(width, height)
    {
        Pixels = new byte[Width * Height * 4];
        Mipmaps = mipmaps;
    }

    /// <summary>RGBA, 4 bytes per texel, rows from the top.</summary>
    public byte[] Pixels { get; private set; }

    public bool Mipmaps { get; set; }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.r);
        Pixels[i + 1] = Color.ToByte(c.g);
        Pixels[i + 2] = Color.ToByte(c.b);
        Pixels[i + 3] = Color.ToByte(c.a);
    }

    /// <summary>Fills the whole picture with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.r), g = Color.ToByte(c.g), b = Color.ToByte(c.b), a = Color.ToByte(c.a);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels changed so the renderer uploads them again.</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels are cleared.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = new byte[Width * Height * 4];
        Version++;
    }

    /// <summary>A one-colour picture (a default white, a flat normal...).</summary>
    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size, mipmaps: false) { Name = "solid" };
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// Decodes a PNG or JPEG file's bytes. Null, with <paramref name="error"/> set, when the data is not
    /// a picture or declares a size above <see cref="MaxDecodedSize"/>; the header is checked before decoding.
    /// </summary>
    public static Texture2D? Decode(byte[] data, out string? error)
    {
        error = null;
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info == null)
                {
                    error = "not a picture";
                    return null;
                }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxDecodedSize || info.Value.Height > MaxDecodedSize)
                {
                    error = $"picture size {info.Value.Width}x{info.Value.Height} is out of range";
                    return null;
                }
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            var t = new Texture2D(img.Width, img.Height);
            Buffer.BlockCopy(img.Data, 0, t.Pixels, 0, Math.Min(img.Data.Length, t.Pixels.Length));
            return t;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }
}
