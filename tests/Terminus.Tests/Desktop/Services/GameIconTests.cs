/*
 * Checks the icon's PNG files by reading them back through PictureLoader, the loader serving as
 * judge of both PngWriter and GameIcon. One test sends random pixels through writer and loader;
 * the other writes the whole icon theme and samples a few points of each picture. Each test works
 * in its own temporary folder, which Dispose deletes with everything in it.
 */
using Terminus.Desktop.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Tests.Desktop.Services;

/// <summary>The application icon as the desktop reads it: PNG files in an icon theme's layout, at each size.</summary>
public sealed class GameIconTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_png_writer_keeps_every_pixel()
    {
        // Unequal sides would expose swapped width and height, and the fixed seed gives the same
        // 60 bytes on each run, alpha included.
        var pixels = new byte[5 * 3 * 4];
        new Random(7).NextBytes(pixels);
        string path = Path.Combine(folder, "odd.png");
        File.WriteAllBytes(path, PngWriter.Encode(5, 3, pixels));

        var read = new PictureLoader().Load(path, new Log());

        Assert.True(read.Success, read.Error);
        Assert.Equal((5, 3), (read.Width, read.Height));
        Assert.Equal(pixels, read.Pixels);
    }

    [Fact]
    public void Every_size_is_written_as_a_square_picture_of_a_yellow_bus_on_a_rounded_tile()
    {
        var files = GameIcon.WriteTheme(folder);

        // Order matters too: the loop below finds each size's file by its index in Sizes.
        Assert.Equal(GameIcon.Sizes.Select(s => Path.Combine(folder, "hicolor", $"{s}x{s}", "apps", "terminus.png")), files);
        foreach (int size in GameIcon.Sizes)
        {
            var icon = new PictureLoader().Load(files[Array.IndexOf(GameIcon.Sizes, size)], new Log());
            Assert.True(icon.Success, icon.Error);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Takes fractions of the side, below 1, and returns four bytes with alpha last. At
            // size 48, (0.5, 0.62) is column 24, row 29, so offset (29 * 48 + 24) * 4 = 5664.
            byte[] Pixel(float x, float y) => icon.Pixels.AsSpan(((int)(y * size) * size + (int)(x * size)) * 4, 4).ToArray();
            Assert.Equal(0, Pixel(0f, 0f)[3]);                 // the tile's rounded corner is see-through
            Assert.Equal(255, Pixel(0.5f, 0.06f)[3]);          // the tile itself is solid
            var body = Pixel(0.5f, 0.62f);                     // below the windscreen, between the lamps
            Assert.True(body[0] > 200 && body[1] > 130 && body[2] < 60, $"{size}px: body colour {string.Join(",", body)}");
        }
    }
}
