namespace Terminus.Platform.Services;

/// <summary>The outcome of loading a picture: RGBA pixels (8 bits a channel, rows top to bottom) or the reason it failed.</summary>
public sealed class PictureLoadResult
{
    private PictureLoadResult(bool success, int width, int height, byte[] pixels, string error)
    {
        Success = success;
        Width = width;
        Height = height;
        Pixels = pixels;
        Error = error;
    }

    public bool Success { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × Height × 4 bytes; empty when the load failed.</summary>
    public byte[] Pixels { get; }

    /// <summary>Why the load failed, for the log and the player; "" on success.</summary>
    public string Error { get; }

    public static PictureLoadResult Loaded(int width, int height, byte[] pixels) => new(true, width, height, pixels, "");

    public static PictureLoadResult Failed(string error) => new(false, 0, 0, Array.Empty<byte>(), error);
}
