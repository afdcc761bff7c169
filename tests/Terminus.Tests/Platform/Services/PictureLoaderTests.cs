/*
 * Checks how pictures are loaded, through HeadlessApplication.LoadPicture and PictureLoader.Load,
 * against files built byte by byte in a temporary folder. Png assembles a signature and three
 * chunks, Chunk frames each with its length and checksum, and Crc32 computes that checksum, so a
 * test can damage one thing and leave the rest valid. Write puts the bytes on disk and returns the
 * path to load. A refused picture must come back as a result with a reason and no pixels, not as
 * an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Services;

public sealed class PictureLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the folder and the log
    /// start empty every time.
    /// </summary>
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
        // Two different rows, so a flipped picture would not match. The pixels with alpha 40 and 0
        // keep their colour bytes only if alpha is not multiplied in: 255, 255, 255, 0 would
        // become four zeros.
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
        // Taking 20 bytes off the end removes the 12-byte IEND chunk, the 4-byte checksum of IDAT
        // and the last 4 bytes of its data, so the file stops inside IDAT.
        var tiny = Png(4, 4, new byte[4 * 4 * 4]);
        var cases = new List<(string Path, string Reason)>
        {
            (Write("notes.png", Encoding.UTF8.GetBytes("this is a shopping list, not a picture")), "not a picture"),
            (Write("huge.png", Png(60000, 60000, null)), "60000×60000"),
            (Write("empty.png", Array.Empty<byte>()), "empty"),
            (Write("cut.png", tiny[..(tiny.Length - 20)]), "cut short inside its 'IDAT' chunk"),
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

    public static TheoryData<string, string> HostileAvatars => new()
    {
        { "pipe.png", "it is a named pipe, not a regular file" },
        { "link-to-pipe.png", "it is a named pipe, not a regular file" },
        { "inflates.png", "its data inflates past the 5 bytes that 1×1 pixels need" },
        { "interlaced-inflates.png", "its data inflates past the 5 bytes that 1×1 pixels need" },
        { "cut-in-data.png", "the file is cut short inside its 'IDAT' chunk" },
        { "cut-before-end.png", "the file is cut short" },
        { "short-data.png", "its data ends early (5 of the 68 bytes that 4×4 pixels need)" },
        { "garbled.png", "its compressed data is damaged" },
    };

    [Theory]
    [MemberData(nameof(HostileAvatars))]
    public void Hostile_avatar_files_are_refused_with_a_reason_without_blocking_or_inflating(string name, string reason)
    {
        var one = Png(1, 1, new byte[] { 1, 2, 3, 4 });
        var path = Path.Combine(folder, name);
        // The row's name selects how its file is made. A new row needs a case here, or no file
        // exists and the load fails for a different reason.
        switch (name)
        {
            // Opening a pipe that has no writer blocks, so the kind of file has to be found out
            // before it is opened; otherwise this test hangs.
            case "pipe.png":
                NamedPipe.Make(path);
                break;
            // The link itself is not a pipe, so the check must look at what it points to.
            case "link-to-pipe.png":
                NamedPipe.Make(Path.Combine(folder, "fifo"));
                File.CreateSymbolicLink(path, Path.Combine(folder, "fifo"));
                break;
            case "inflates.png":
                // 1×1 pixels need 5 bytes; this 2 KB file inflates to 2 MB (the real one: 2 MB to 2 GB).
                Write(name, Png(1, 1, null, inflated: new byte[2 * 1024 * 1024]));
                break;
            // Interlacing splits a picture into passes, but a 1×1 picture has its one pixel in the
            // first, so the need is still 5 bytes: one filter byte and four of colour.
            case "interlaced-inflates.png":
                Write(name, Png(1, 1, null, inflated: new byte[64 * 1024], interlaced: true));
                break;
            case "cut-in-data.png":
                Write(name, one[..(one.Length - 20)]);
                break;
            case "cut-before-end.png":
                // IEND is exactly 12 bytes (length, type, checksum, no data). IDAT stays complete
                // here, which is why the expected reason names no chunk.
                Write(name, one[..(one.Length - 12)]);
                break;
            case "short-data.png":
                // 4×4 pixels need 4 rows of 1 + 4 * 4 bytes, 68 in all; the stream is valid but
                // ends after 5.
                Write(name, Png(4, 4, null, inflated: new byte[5]));
                break;
            case "garbled.png":
                // A zlib header, then a block of the type deflate reserves.
                Write(name, Png(4, 4, null, idat: new byte[] { 0x78, 0x9C, 0x07, 0x00, 0x00 }));
                break;
        }
        var result = new HeadlessApplication(log).LoadPicture(path);

        Assert.False(result.Success, name);
        Assert.Contains(reason, result.Error);
        Assert.Empty(result.Pixels);
    }

    [Fact]
    public void A_link_to_a_picture_is_followed_and_its_target_read()
    {
        var target = Write("real.png", Png(2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
        var link = Path.Combine(folder, "avatar.png");
        File.CreateSymbolicLink(link, target);

        var result = new HeadlessApplication(log).LoadPicture(link);

        Assert.True(result.Success, result.Error);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, result.Pixels);
    }

    [Fact]
    public void The_limits_are_checked_before_decoding_and_can_be_changed()
    {
        var path = Write("wide.png", Png(64, 8, new byte[64 * 8 * 4]));
        var loader = new PictureLoader { MaxWidth = 32 };

        var tooWide = loader.Load(path, log);
        Assert.False(tooWide.Success);
        Assert.Contains("64×8", tooWide.Error);

        // The file has at least 57 bytes of signature, header and chunk framing, so a limit of 16
        // must refuse it.
        loader = new PictureLoader { MaxBytes = 16 };
        var tooBig = loader.Load(path, log);
        Assert.False(tooBig.Success);
        Assert.Contains("limit is 16", tooBig.Error);

        // The same file loads under the default limits, which shows that the two refusals came
        // from the limits and not from the file.
        Assert.True(new PictureLoader().Load(path, log).Success);
    }

    [Fact]
    public void A_folder_lists_its_files_sorted_and_a_missing_folder_lists_nothing()
    {
        foreach (var name in new[] { "b.png", "a.jpg", "C.png", "a.png" }) Write(name, new byte[] { 1 });
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        var app = new HeadlessApplication(log);

        // The order is by character code: the capital C comes before every small letter, and a.jpg
        // before a.png. The subfolder is left out.
        Assert.Equal(new[] { "C.png", "a.jpg", "a.png", "b.png" }, app.ListFolder(folder));

        var missing = Path.Combine(folder, "nowhere");
        Assert.Empty(app.ListFolder(missing));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(missing));
    }

    /// <summary>An 8-bit RGBA PNG; with no pixels, a header that declares the size and a token of data (or the <paramref name="inflated"/> bytes, or <paramref name="idat"/> as written).</summary>
    private static byte[] Png(int width, int height, byte[]? rgba, byte[]? inflated = null, bool interlaced = false, byte[]? idat = null)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // IHDR holds width and height as 4 bytes each, then bit depth (8), colour type (6, RGBA),
        // compression, filter and interlace. Compression and filter stay 0, the only methods PNG
        // defines.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        header[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(file, "IHDR", header);

        using var data = new MemoryStream();
        // Closed before the bytes are taken below, because the stream writes its last block and
        // checksum only when it is disposed.
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Without pixels the declared size and the data need not agree. That allows a
            // 60000×60000 header, whose pixels would take 14.4 GB, in a file of a few dozen bytes.
            if (rgba == null)
            {
                z.Write(inflated ?? new byte[64]);
            }
            else
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with its filter type; 0 means the bytes that follow are the
                    // pixels themselves.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
        }
        // A given idat replaces the compressed stream, yet still gets a correct length and
        // checksum, so only the compressed data is wrong.
        Chunk(file, "IDAT", idat ?? data.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length. For IEND the length is 0 and the checksum is that of its four letters, AE 42 60 82.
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
    /// The CRC-32 that PNG uses, one bit at a time: it starts from all ones, shifts towards the low
    /// end and is inverted at the end. Type and data run through the same c, as if they were one
    /// sequence.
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
