/*
 * Covers the Submit component: the sign-up form, the skip button, and the choice between built-in
 * avatars and a picture of the player's own. StartSignUp builds the form in code, points it at a
 * temporary avatar folder and steps one frame, so profile values and picture files must be in
 * place before it is called. The tests then act on the returned Form and check the profile, the
 * widgets, the log or the active scene. The picture files are made byte by byte by the helpers at
 * the end, which gives exact control over size and format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

public sealed class SubmitTests : IDisposable
{
    /// <summary>
    /// One folder per test case, since the test framework creates a new instance for each; files
    /// from one case can't reach another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-avatars-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed record Form(Submit Submit, InputField Name, InputField Age, Dropdown Truck, Text Status, SceneObject Skip, SceneObject Loading, Image[] Images, Sprite[] Avatars);

    /// <summary>
    /// When avatarPath is null the form reads the test's own folder. The form returned has already
    /// been through its first frame.
    /// </summary>
    private Form StartSignUp(TestGame game, string? avatarPath = null)
    {
        // An empty scene is enough as a target for leaving the form.
        game.Host.Scenes.Register("Garage", _ => { });
        game.Host.Settings.AvatarFolder = "";
        Form form = null!;
        game.Start("SignUp", s =>
        {
            var name = s.CreateObject("Name").AddComponent(new InputField());
            var age = s.CreateObject("Age").AddComponent(new InputField());
            var truck = s.CreateObject("Truck").AddComponent(new Dropdown { options = new() { "Bus", "Coach", "Minibus" } });
            var status = s.CreateObject("Status").AddComponent(new Text());
            // Hidden at first, so that a visible status later proves that the form showed a
            // message.
            status.SceneObject.SetActive(false);
            var skip = s.CreateObject("Skip");
            var loading = s.CreateObject("Loading");
            loading.SetActive(false);
            var images = new[] { s.CreateObject("Avatar").AddComponent(new Image()), s.CreateObject("SmallAvatar").AddComponent(new Image()) };
            // Three separate sprites that look alike; the tests tell them apart by reference.
            var avatars = Enumerable.Range(0, 3).Select(i => Sprite.Create(Texture2D.Solid(Color.White), new Rect(0, 0, 4, 4), new Vector2(0.5f))).ToArray();
            var submit = s.CreateObject("SignUp").AddComponent(new Submit
            {
                Loading = loading,
                avatarImage = images,
                avatars = avatars,
                nameInput = name,
                ageInput = age,
                truckInput = truck,
                statusTXT = status,
                skipButton = skip,
                avatarPath = avatarPath ?? folder,
            });
            form = new Form(submit, name, age, truck, status, skip, loading, images, avatars);
        });
        // The form fills itself in during this frame, from the profile and the avatar folder.
        game.Step();
        return form;
    }

    [Fact]
    public void A_player_who_signed_up_before_goes_straight_on_to_the_garage()
    {
        using var game = new TestGame();
        // The value 3 under "StartMenu" marks the sign-up as done; submitting and skipping store
        // the same value.
        game.Host.Profile.SetInt("StartMenu", 3);
        var form = StartSignUp(game);
        Assert.True(form.Loading.ActiveSelf);
        // Skip stays as the scene made it, because hiding it belongs to the path for new players.
        Assert.True(form.Skip.ActiveSelf);
        Assert.True(game.StepUntilScene("Garage"));
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void A_new_player_sees_the_stored_form_without_the_skip_button()
    {
        using var game = new TestGame();
        var p = game.Host.Profile;
        p.SetString("PlayerName", "Ada");
        p.SetInt("PlayerAge", 31);
        p.SetInt("PlayerTruck", 2);
        var form = StartSignUp(game);
        Assert.False(form.Skip.ActiveSelf);
        // The age is stored as a number and shown as text, and the truck is an index into the
        // options, so 2 is "Minibus".
        Assert.Equal(("Ada", "31", 2), (form.Name.text, form.Age.text, form.Truck.value));
        Assert.Equal("SignUp", game.Host.Scenes.ActiveName);
    }

    /// <summary>Name, age, and the message (null: taken). The message names the field and points at SKIP.</summary>
    [Theory]
    [InlineData("Ada", "31", null)]
    [InlineData("Ada", " 7 ", null)]
    [InlineData("Ada", "1", null)]
    [InlineData("Ada", "120", null)]
    [InlineData("", "31", "Enter your name, or press SKIP")]
    [InlineData("Ada", "", "Enter your age, or press SKIP")]
    [InlineData("Ada", "  ", "Enter your age, or press SKIP")]
    [InlineData("", "", "Enter your name and age, or press SKIP")]
    [InlineData("Ada", "0", "Age must be 1 to 120, or press SKIP")]
    [InlineData("Ada", "-4", "Age must be 1 to 120, or press SKIP")]
    [InlineData("Ada", "121", "Age must be 1 to 120, or press SKIP")]
    [InlineData("Ada", "abc", "Age must be 1 to 120, or press SKIP")]
    [InlineData("Ada", "3.5", "Age must be 1 to 120, or press SKIP")]
    [InlineData("Ada", "99999999999", "Age must be 1 to 120, or press SKIP")]
    [InlineData("", "0", "Enter your name and an age of 1 to 120, or press SKIP")]
    public void Sign_up_needs_a_name_and_an_age_and_says_which_is_wrong(string name, string age, string? message)
    {
        using var game = new TestGame();
        var form = StartSignUp(game);
        Assert.False(form.Skip.ActiveSelf);
        form.Name.text = name;
        form.Age.text = age;
        form.Truck.value = 1;
        // Taken after the fields are filled in, so the comparison below covers what SubmitPlayer
        // itself does.
        var before = game.Host.Profile.Snapshot();

        form.Submit.SubmitPlayer();

        var p = game.Host.Profile;
        if (message == null)
        {
            // int.Parse ignores spaces around the number, so " 7 " is expected to be stored as 7.
            Assert.Equal((name, int.Parse(age), 1, 3), (p.GetString("PlayerName"), p.GetInt("PlayerAge"), p.GetInt("PlayerTruck"), p.GetInt("StartMenu")));
            Assert.False(form.Status.SceneObject.ActiveSelf);
            Assert.True(game.StepUntilScene("Garage"));
            Assert.Equal("Garage", game.Host.Scenes.ActiveName);
        }
        else
        {
            // A refused form stores nothing, not even the field that was valid.
            Assert.Equal(before, p.Snapshot());
            Assert.True(form.Status.SceneObject.ActiveSelf);
            Assert.Equal(message, form.Status.text);
            // The SKIP button the message points at is there to press.
            Assert.True(form.Skip.ActiveSelf);
            // A scene load would need some frames to show, so a few are stepped before checking
            // that the form is still there.
            game.Step(3);
            Assert.Equal("SignUp", game.Host.Scenes.ActiveName);
        }
    }

    /// <summary>
    /// A stored value of 0 stands here for no key at all: the field must then be empty and not show
    /// "0".
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(31, "31")]
    public void The_age_field_starts_empty_until_an_age_is_stored(int stored, string shown)
    {
        using var game = new TestGame();
        if (stored != 0) game.Host.Profile.SetInt("PlayerAge", stored);
        var form = StartSignUp(game);
        Assert.Equal(shown, form.Age.text);
    }

    [Fact]
    public void Skipping_marks_the_sign_up_done()
    {
        using var game = new TestGame();
        var form = StartSignUp(game);
        // Leaving through the form's own LoadLevel is what marks the sign-up as done; no name or
        // age is needed.
        form.Submit.LoadLevel("Garage");
        Assert.Equal(3, game.Host.Profile.GetInt("StartMenu"));
        Assert.True(form.Loading.ActiveSelf);
    }

    [Fact]
    public void Choosing_an_avatar_stores_it_and_shows_it_and_an_unknown_one_is_only_stored()
    {
        using var game = new TestGame();
        var form = StartSignUp(game);
        form.Submit.SelectAvatar(2);
        Assert.Equal(2, game.Host.Profile.GetInt("AvatarID"));
        Assert.Same(form.Avatars[2], form.Images[0].sprite);
        // Only the first image follows the choice; the second one is left alone.
        Assert.Null(form.Images[1].sprite);

        // There are three avatars, so 7 lies past the end: the number is stored, but the image
        // keeps avatar 2 and nothing is thrown.
        form.Submit.SelectAvatar(7);
        Assert.Equal(7, game.Host.Profile.GetInt("AvatarID"));
        Assert.Same(form.Avatars[2], form.Images[0].sprite);
    }

    [Fact]
    public void A_stored_avatar_is_shown_and_the_folder_is_not_read()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("AvatarID", 1);
        // A usable picture that has to be ignored. If it were read, both images would carry it, so
        // the null check on the second one would fail.
        File.WriteAllBytes(Path.Combine(folder, "me.png"), Png(8, 8));
        var form = StartSignUp(game);
        Assert.Same(form.Avatars[1], form.Images[0].sprite);
        Assert.Null(form.Images[1].sprite);
    }

    [Fact]
    public void A_png_of_the_players_own_becomes_every_avatar()
    {
        using var game = new TestGame();
        // Name order decides, so this picture must win over the 8×8 one. Unequal sides also reveal
        // a swap of width and height.
        File.WriteAllBytes(Path.Combine(folder, "a-me.png"), Png(24, 16));
        File.WriteAllBytes(Path.Combine(folder, "b-other.png"), Png(8, 8));
        var form = StartSignUp(game);

        var sprite = form.Images[0].sprite;
        Assert.NotNull(sprite);
        // The images share one sprite rather than each getting a copy.
        Assert.Same(sprite, form.Images[1].sprite);
        Assert.Equal(new Rect(0, 0, 24, 16), sprite.Rect);
        Assert.Equal(Vector2.Zero, sprite.Pivot);
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal((24, 16), (sprite.Texture!.Width, sprite.Texture.Height));
    }

    /// <summary>
    /// Each row is a file name, its bytes and a piece of the expected log line. The rows cover a
    /// wrong format, text under a picture's name, a side of 4097 pixels, a file one byte over 8 ×
    /// 1024 × 1024 = 8388608, and an empty file.
    /// </summary>
    public static TheoryData<string, byte[], string> UnusableFirstFiles => new()
    {
        { "a.bmp", Bmp(8, 8), "only PNG and JPEG" },
        { "a.png", "not a picture at all"u8.ToArray(), "not a picture" },
        { "a.png", Png(4097, 2), "4097×2" },
        { "a.png", Padded(Png(8, 8), 8 * 1024 * 1024 + 1), "the limit is 8388608" },
        { "a.png", Array.Empty<byte>(), "empty" },
    };

    [Theory]
    [MemberData(nameof(UnusableFirstFiles), DisableDiscoveryEnumeration = true)] // an 8 MiB row must not be serialised at discovery
    public void Anything_but_a_sound_png_or_jpeg_keeps_the_built_in_avatars(string fileName, byte[] bytes, string reason)
    {
        using var game = new TestGame();
        File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
        File.WriteAllBytes(Path.Combine(folder, "z-fine.png"), Png(8, 8)); // only the first file counts
        var form = StartSignUp(game);

        // The images start without a sprite, so null means that neither the bad file nor the good
        // one after it was used.
        Assert.All(form.Images, i => Assert.Null(i.sprite));
        Assert.True(game.Log.Contains(reason));
        Assert.True(game.Log.Contains("the built-in avatars stay"));
    }

    [Fact]
    public void A_link_to_a_named_pipe_as_the_first_file_starts_the_menu_with_the_built_in_avatars()
    {
        using var game = new TestGame();
        // The pipe lies beside the folder, so the folder itself holds just the link and the good
        // picture.
        var pipe = Path.Combine(Path.GetDirectoryName(folder)!, Path.GetFileName(folder) + ".fifo");
        NamedPipe.Make(pipe);
        try
        {
            // Opening a pipe for reading waits for a writer, and there is none here, so a form
            // that opened the link blindly would hang instead of failing.
            File.CreateSymbolicLink(Path.Combine(folder, "a.png"), pipe);
            File.WriteAllBytes(Path.Combine(folder, "z-fine.png"), Png(8, 8));
            var form = StartSignUp(game);

            Assert.All(form.Images, i => Assert.Null(i.sprite));
            Assert.True(game.Log.Contains("it is a named pipe, not a regular file"), string.Join("\n", game.Log.Lines));
        }
        finally
        {
            // Dispose removes the folder and the link in it, but not the pipe outside.
            File.Delete(pipe);
        }
    }

    [Fact]
    public void A_missing_folder_is_not_made_and_an_empty_one_changes_nothing()
    {
        using var game = new TestGame();
        var missing = Path.Combine(folder, "avatars");
        var form = StartSignUp(game, missing);
        Assert.False(Directory.Exists(missing));
        Assert.All(form.Images, i => Assert.Null(i.sprite));

        // A second game gives a fresh profile and scene for the empty folder, apart from the
        // missing one above.
        using var again = new TestGame();
        form = StartSignUp(again);
        Assert.All(form.Images, i => Assert.Null(i.sprite));
    }

    [Fact]
    public void A_relative_folder_is_looked_for_in_the_pictures_folder_and_nothing_is_made_where_the_game_started()
    {
        using var game = new TestGame();
        // A random name makes sure that no such folder exists beforehand.
        var name = "terminus-avatars-" + Guid.NewGuid().ToString("N");
        var form = StartSignUp(game, name);
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, name)));
        var pictures = Terminus.Platform.Services.GameSettings.PicturesFolder();
        // Skipped where the system has no pictures folder, as the combined path would then be the
        // bare name checked above.
        if (pictures.Length > 0) Assert.False(Directory.Exists(Path.Combine(pictures, name)));
        Assert.All(form.Images, i => Assert.Null(i.sprite));
    }

    [Fact]
    public void Without_a_folder_of_its_own_the_installation_setting_is_used()
    {
        using var game = new TestGame();
        File.WriteAllBytes(Path.Combine(folder, "me.png"), Png(8, 8));
        game.Host.Scenes.Register("Garage", _ => { });
        Image image = null!;
        game.Start("SignUp", s =>
        {
            image = s.CreateObject("Avatar").AddComponent(new Image());
            // Built by hand because StartSignUp fills in avatarPath, which would take the place of
            // the setting.
            s.CreateObject("SignUp").AddComponent(new Submit { avatarImage = new[] { image } });
        });
        // Set after the scene is built but before its first frame, which is when the form reads
        // it.
        game.Host.Settings.AvatarFolder = folder;
        game.Step();
        Assert.NotNull(image.sprite);
    }

    /// <summary>
    /// The picture stays at the front and zeros fill the rest. The size must be at least the
    /// picture's length, or the copy throws.
    /// </summary>
    private static byte[] Padded(byte[] picture, int size)
    {
        var bytes = new byte[size];
        picture.CopyTo(bytes, 0);
        return bytes;
    }

    /// <summary>
    /// An uncompressed 24-bit bitmap with a 14-byte file header and a 40-byte info header, which
    /// makes the pixels start at 54. The pixels stay zero, which is black.
    /// </summary>
    private static byte[] Bmp(int width, int height)
    {
        // Rows are padded to a multiple of four bytes: a width of 5 needs 15 bytes and takes 16,
        // while 8 needs 24 and takes 24.
        int row = (width * 3 + 3) & ~3, size = 54 + row * height;
        var b = new byte[size];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), size);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(34), row * height);
        return b;
    }

    /// <summary>A grey RGBA picture; very wide ones carry no pixel data, which is enough for the size checks.</summary>
    private static byte[] Png(int width, int height)
    {
        using var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        // The last three bytes, for compression, filter and interlacing, stay zero, which selects
        // the standard methods and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var data = new MemoryStream();
        // The compressor has to be closed before data is read, as it writes its last block and
        // checksum only then.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            if (width <= 4096)
            {
                // Each row starts with a filter byte, zero for none, followed by four bytes per
                // pixel: a width of 8 gives 33 bytes. The same row serves for the whole height.
                var line = new byte[1 + width * 4];
                Array.Fill(line, (byte)128, 1, width * 4);
                for (int y = 0; y < height; y++) z.Write(line);
            }
        }
        Chunk(file, "IDAT", data.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: the data length, a four-letter type, the data and a checksum, with
    /// numbers in big-endian order. The type must have at least four ASCII characters.
    /// </summary>
    private static void Chunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        file.Write(head);
        file.Write(data);
        uint c = 0xFFFFFFFF;
        // The checksum covers the type and the data but not the length, so the first four bytes
        // are left out. For the empty IEND it runs over the type alone.
        foreach (byte b in head.AsSpan(4).ToArray().Concat(data))
        {
            c ^= b;
            // One CRC-32 step per bit, lowest bit first. The register starts as all ones and is
            // inverted when written, as PNG requires.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, ~c);
        file.Write(crc);
    }
}
