using System.Buffers.Binary;
using StbImageSharp;
using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>
/// Loads pictures from folders the player controls. The file size and the dimensions the header
/// declares are checked before anything is decoded, because a tiny file can declare 60000×60000 pixels;
/// decoding is managed code, so a crafted file can fail but cannot corrupt memory.
/// </summary>
public sealed class PictureLoader
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const int DefaultMaxDimension = 4096;

    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public int MaxWidth { get; set; } = DefaultMaxDimension;

    public int MaxHeight { get; set; } = DefaultMaxDimension;

    public PictureLoadResult Load(string path, Log log)
    {
        var result = TryLoad(path);
        if (!result.Success) log.Warn($"Picture '{path}' not loaded: {result.Error}");
        return result;
    }

    private PictureLoadResult TryLoad(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return PictureLoadResult.Failed("no file name given");
        // Only a regular file, after following links, is opened: a named pipe would block the open and a
        // device would never end. The size is the target's, not the link's.
        if (RegularFile.Check(path) is { } notRegular) return PictureLoadResult.Failed(notRegular);
        long size;
        try
        {
            size = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return PictureLoadResult.Failed($"the path cannot be read ({e.Message})");
        }
        if (size <= 0) return PictureLoadResult.Failed("the file is empty");
        if (size > MaxBytes) return PictureLoadResult.Failed($"the file is {size} bytes; the limit is {MaxBytes}");

        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PictureLoadResult.Failed($"the file cannot be read ({e.Message})");
        }
        if (bytes.Length == 0) return PictureLoadResult.Failed("the file is empty");

        // The decoder's own header reader gives up on very large PNGs without saying why; read the size ourselves.
        if (PngSize(bytes) is { } png)
        {
            if (png.Width > MaxWidth || png.Height > MaxHeight) return TooLarge(png.Width, png.Height);
            // The decoder inflates all the data a file holds, however little its pixels need.
            if (PngData.Check(bytes) is { } broken) return PictureLoadResult.Failed(broken);
        }

        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception e)
        {
            return PictureLoadResult.Failed($"the header cannot be read ({e.Message})");
        }
        if (info is not { } header0) return PictureLoadResult.Failed("it is not a picture this game can read (PNG, JPEG, BMP, TGA, GIF)");
        if (header0.Width <= 0 || header0.Height <= 0)
            return PictureLoadResult.Failed($"the header declares an empty picture ({header0.Width}×{header0.Height})");
        if (header0.Width > MaxWidth || header0.Height > MaxHeight) return TooLarge(header0.Width, header0.Height);

        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width != header0.Width || image.Height != header0.Height || image.Data.Length != image.Width * image.Height * 4)
                return PictureLoadResult.Failed("the picture's data does not match its header");
            return PictureLoadResult.Loaded(image.Width, image.Height, image.Data);
        }
        catch (Exception e)
        {
            // The decoder reports broken data by throwing; a broken picture is an answer, not a crash.
            var why = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message;
            return PictureLoadResult.Failed($"the picture is damaged ({why})");
        }
    }

    private PictureLoadResult TooLarge(long width, long height) =>
        PictureLoadResult.Failed($"the picture declares {width}×{height} pixels; the limit is {MaxWidth}×{MaxHeight}");

    private static (long Width, long Height)? PngSize(byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            return null;
        return (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
    }
}
