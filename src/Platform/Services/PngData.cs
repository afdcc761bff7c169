using System.Buffers.Binary;
using System.IO.Compression;

namespace Terminus.Platform.Services;

/// <summary>
/// Walks a PNG's chunks and inflates its pixel data before the decoder does, stopping at what the
/// header's size allows: rows × (1 filter byte + width × bits per pixel / 8), per pass when interlaced.
/// A 2 MB file declaring 1×1 pixels can otherwise inflate to gigabytes.
/// </summary>
internal static class PngData
{
    /// <summary>Null when the chunks are whole and the data inflates to exactly what the pixels need; otherwise why not.</summary>
    public static string? Check(byte[] bytes)
    {
        long width = 0, height = 0;
        int bitsPerPixel = 0;
        bool interlaced = false, sawHeader = false, sawEnd = false;
        using var data = new MemoryStream();
        int at = 8;
        while (at < bytes.Length)
        {
            if (at + 8 > bytes.Length) return "the file is cut short inside a chunk's header";
            long length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (at + 12 + length > bytes.Length) return $"the file is cut short inside its '{type}' chunk";
            var body = bytes.AsSpan(at + 8, (int)length);
            switch (type)
            {
                case "IHDR":
                    if (length < 13) return "its header chunk is too short";
                    width = BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    int channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                    if (channels == 0) return $"its colour type {body[9]} is not one PNG knows";
                    bitsPerPixel = channels * body[8];
                    interlaced = body[12] == 1;
                    sawHeader = true;
                    break;
                case "IDAT":
                    data.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            if (sawEnd) break;
            at += 12 + (int)length;
        }
        if (!sawHeader) return "it has no header chunk";
        if (!sawEnd) return "the file is cut short: it ends before its last chunk";
        long expected = Expected(width, height, bitsPerPixel, interlaced);
        data.Position = 0;
        long inflated = 0;
        try
        {
            using var inflater = new ZLibStream(data, CompressionMode.Decompress);
            var chunk = new byte[81920];
            int read;
            while ((read = inflater.Read(chunk, 0, chunk.Length)) > 0)
            {
                inflated += read;
                if (inflated > expected) return $"its data inflates past the {expected} bytes that {width}×{height} pixels need";
            }
        }
        catch (InvalidDataException)
        {
            return "its compressed data is damaged";
        }
        return inflated < expected ? $"its data ends early ({inflated} of the {expected} bytes that {width}×{height} pixels need)" : null;
    }

    private static long Expected(long width, long height, int bitsPerPixel, bool interlaced)
    {
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        // Adam7: seven passes, each a smaller picture with its own filter bytes.
        ReadOnlySpan<int> startX = [0, 4, 0, 2, 0, 1, 0], startY = [0, 0, 4, 0, 2, 0, 1];
        ReadOnlySpan<int> stepX = [8, 8, 4, 4, 2, 2, 1], stepY = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long w = (width - startX[p] + stepX[p] - 1) / stepX[p];
            long h = (height - startY[p] + stepY[p] - 1) / stepY[p];
            if (w > 0 && h > 0) total += Rows(w, h, bitsPerPixel);
        }
        return total;
    }

    private static long Rows(long width, long height, int bitsPerPixel) => height * (1 + (width * bitsPerPixel + 7) / 8);
}
