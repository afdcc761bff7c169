using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.UI;

namespace Terminus.Game.Profile;

/// <summary>
/// Turns a file from the player's avatar folder into a sprite, trusting nothing about it: the loader
/// checks that it is a regular file within the size and pixel limits and decodes it in managed code,
/// and only PNG and JPEG data is taken.
/// </summary>
internal static class AvatarPicture
{
    public const float PixelsPerUnit = 100f;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static Sprite? Load(IApplication app, Log log, string path)
    {
        var picture = app.LoadPicture(path);
        if (!picture.Success)
        {
            log.Info($"Avatar '{path}' skipped; the built-in avatars stay.");
            return null;
        }
        if (!IsPngOrJpeg(path))
        {
            log.Warn($"Avatar '{path}' skipped: only PNG and JPEG pictures are used; the built-in avatars stay.");
            return null;
        }

        var texture = new Texture2D(picture.Width, picture.Height, mipmaps: false) { Name = Path.GetFileName(path) };
        Buffer.BlockCopy(picture.Pixels, 0, texture.Pixels, 0, texture.Pixels.Length);
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, picture.Width, picture.Height), Vector2.Zero, PixelsPerUnit);
    }

    // The loader has already refused anything but a regular file; checked again, as the file may have been swapped since.
    private static bool IsPngOrJpeg(string path)
    {
        if (RegularFile.Check(path) != null) return false;
        Span<byte> head = stackalloc byte[8];
        int read;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (read >= 8 && head.SequenceEqual(PngSignature)) return true;
        return read >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF;
    }
}
