/*
 * Checks where screenshots are saved, how they are named and when a window may open. Environment
 * lookups are passed in as delegates and files live in temporary folders that are deleted in
 * finally blocks, so the user's real settings and pictures play no part.
 */
using Terminus.Desktop.Window;

namespace Terminus.Tests.Desktop.Window;

public class PicturesFolderTests
{
    /// <summary>
    /// The variable wins when it has text, then the user-dirs file, then Pictures under the home
    /// folder. An empty variable counts as unset, and an entry naming the home folder itself
    /// ("$HOME/") is passed over too.
    /// </summary>
    [Theory]
    [InlineData("/data/shots", null, "/data/shots/Terminus")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ana/Bilder/Terminus")]
    [InlineData(null, "# nothing about pictures\nXDG_MUSIC_DIR=\"$HOME/Music\"", "/home/ana/Pictures/Terminus")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", "/home/ana/Pictures/Terminus")]
    [InlineData("", null, "/home/ana/Pictures/Terminus")]
    public void Screenshots_go_to_the_users_pictures_folder(string? variable, string? userDirs, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // other systems name their own pictures folder
        var dir = Directory.CreateTempSubdirectory("terminus-dirs");
        try
        {
            string file = Path.Combine(dir.FullName, "user-dirs.dirs");
            // With null no file is written, so Resolve is also tried with a path that does not
            // exist.
            if (userDirs != null) File.WriteAllText(file, userDirs);
            var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = variable };
            Assert.Equal(expected, PicturesFolder.Resolve(n => env.GetValueOrDefault(n), "/home/ana", file));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Screenshot_names_sort_by_time_and_never_overwrite()
    {
        var dir = Directory.CreateTempSubdirectory("terminus-shots");
        try
        {
            var now = new DateTime(2025, 3, 4, 5, 6, 7);
            var first = PicturesFolder.NewFile(dir.FullName, now);
            Assert.Equal("terminus-20250304-050607.png", Path.GetFileName(first));
            // The second name depends on the first file being on disk: same second, name taken, so
            // -2 is added.
            File.WriteAllBytes(first, Array.Empty<byte>());
            Assert.Equal("terminus-20250304-050607-2.png", Path.GetFileName(PicturesFolder.NewFile(dir.FullName, now)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(":0", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_window_opens_only_where_there_is_a_display(string? display, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, WindowRunner.HasDisplay(n => n == "DISPLAY" ? display : null));
    }
}
