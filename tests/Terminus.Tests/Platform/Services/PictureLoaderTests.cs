/*
 * Checks that pictures load as RGBA pixels and that unusable files give a failed result with a
 * reason instead of an exception. The tests make their own files: Png assembles an image from
 * chunks, Chunk adds the length and checksum to each, and Write stores the bytes in a temporary
 * folder removed by Dispose. Loading goes through HeadlessApplication, or through PictureLoader
 * itself where the limits are changed. Failures must also appear as warnings in the log.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Tests.Platform.Services;

public sealed class PictureLoaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-pictures-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_valid_png_decodes_to_rgba_pixels_top_row_first()
    {
        // Two rows of three pixels, four bytes each. The different colours reveal swapped channels
        // or flipped rows, and the white pixel with alpha 0 would turn black if colours were
        // multiplied by alpha.
        byte[] pixels =
        {
            255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255,
            10, 20, 30, 40, 255, 255, 255, 0, 0, 0, 0, 128,
        };
        var app = new HeadlessApplication(log);

        var result = app.LoadPicture(Write("avatar.png", Png(3, 2, pixels)));

        Assert.True(result.Success, result.Error);
        Assert.Equal((3, 2), (result.Width, result.Height));
        Assert.Equal(pixels, result.Pixels);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void Files_that_are_not_pictures_fail_with_a_reason_and_never_throw()
    {
        var tiny = Png(4, 4, new byte[4 * 4 * 4]);
        // The huge file holds only a few bytes but declares 60000 by 60000, which would need 14.4
        // billion bytes once decoded, so it must be refused from its header. Cutting 20 bytes
        // removes the 12-byte IEND chunk, the 4-byte checksum of IDAT and the last 4 bytes of its
        // data.
        var cases = new List<(string Path, string Reason)>
        {
            (Write("notes.png", Encoding.UTF8.GetBytes("this is a shopping list, not a picture")), "not a picture"),
            (Write("huge.png", Png(60000, 60000, null)), "60000×60000"),
            (Write("empty.png", Array.Empty<byte>()), "empty"),
            (Write("cut.png", tiny[..(tiny.Length - 20)]), "damaged"),
            (folder, "folder"),
            (Path.Combine(folder, "missing.png"), "does not exist"),
        };
        // A device never ends; it must be refused before it is opened.
        if (OperatingSystem.IsLinux()) cases.Add(("/dev/zero", "not a regular file"));
        var app = new HeadlessApplication(log);

        foreach (var (path, reason) in cases)
        {
            var result = app.LoadPicture(path);

            Assert.False(result.Success, path);
            Assert.Contains(reason, result.Error);
            Assert.Empty(result.Pixels);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path));
        }
    }

    [Fact]
    public void The_limits_are_checked_before_decoding_and_can_be_changed()
    {
        var path = Write("wide.png", Png(64, 8, new byte[64 * 8 * 4]));
        var loader = new PictureLoader { MaxWidth = 32 };

        var tooWide = loader.Load(path, log);
        Assert.False(tooWide.Success);
        Assert.Contains("64×8", tooWide.Error);

        // The signature and header chunk alone take 33 bytes, so the file is over this limit
        // whatever its pixels compress to.
        loader = new PictureLoader { MaxBytes = 16 };
        var tooBig = loader.Load(path, log);
        Assert.False(tooBig.Success);
        Assert.Contains("limit is 16", tooBig.Error);

        // The same file loads under the default limits, so the two refusals above came from the
        // limits and not from the file.
        Assert.True(new PictureLoader().Load(path, log).Success);
    }

    [Fact]
    public void A_folder_lists_its_files_sorted_and_a_missing_folder_lists_nothing()
    {
        foreach (var name in new[] { "b.png", "a.jpg", "C.png", "a.png" }) Write(name, new byte[] { 1 });
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        var app = new HeadlessApplication(log);

        // The order is ordinal, so the capital C comes before the small letters. The folder "sub"
        // is not listed.
        Assert.Equal(new[] { "C.png", "a.jpg", "a.png", "b.png" }, app.ListFolder(folder));

        var missing = Path.Combine(folder, "nowhere");
        Assert.Empty(app.ListFolder(missing));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(missing));
    }

    /// <summary>An 8-bit RGBA PNG; with no pixels, a header that declares the size and a token of data.</summary>
    private static byte[] Png(int width, int height, byte[]? rgba)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // Width and height are big-endian, followed by 8 bits per channel and colour type 6, RGBA.
        // The last three bytes stay 0: standard compression, standard filtering and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);

        using var data = new MemoryStream();
        // The compressor must be disposed before data is read, because closing it writes the end
        // of the stream. leaveOpen keeps data usable after that.
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            if (rgba == null)
            {
                z.Write(new byte[64]);
            }
            else
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 means that the bytes follow
                    // unchanged.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
        }
        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers type and data but not the length, which is why it starts at byte 4 of head.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        file.Write(crc);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG requires, bit by bit with the lowest bit first. The value
    /// carries over from type to data, so both count as one run of bytes. Spans can't be array
    /// elements, hence the ToArray calls.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var span in new[] { type.ToArray(), data.ToArray() })
        {
            foreach (byte b in span)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
