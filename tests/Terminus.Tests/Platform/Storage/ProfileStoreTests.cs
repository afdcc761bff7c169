/*
 * Runs the same key and value checks against the in-memory store and the SQLite store, with the
 * store kind passed in as theory data. A test writes through profile.Store, ends the frame with
 * CommitFrame or Save, calls Reopen and reads everything again. For the SQLite kind Reopen
 * disposes the store and puts a new one in the fixture, so code after it must go through
 * profile.Store and not through a local variable taken earlier.
 */
using Terminus.Platform.Storage;

namespace Terminus.Tests.Platform.Storage;

/// <summary>The rules both stores share. A saved profile is also restarted: a reload must show no change.</summary>
public class ProfileStoreTests
{
    public static TheoryData<string> Kinds => ProfileFixture.Kinds;

    public static TheoryData<string, ProfileValueKind, ProfileValueKind> Retypes
    {
        get
        {
            // Ordered pairs of different kinds, for each store. Int, Float and String give six
            // pairs, since Int to Float and Float to Int are separate cases.
            var data = new TheoryData<string, ProfileValueKind, ProfileValueKind>();
            foreach (string kind in ProfileFixture.Kinds)
            {
                foreach (var first in Enum.GetValues<ProfileValueKind>())
                {
                    foreach (var second in Enum.GetValues<ProfileValueKind>())
                    {
                        if (first != second) data.Add(kind, first, second);
                    }
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_keys_read_as_defaults(string kind)
    {
        using var profile = ProfileFixture.Create(kind);
        var store = profile.Store;
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0f, store.GetFloat("TruckMinutes3"));
        Assert.Equal("", store.GetString("username"));
        Assert.False(store.HasKey("Coins"));
        Assert.Empty(store.Snapshot());
        // Deleting a key that was never written, and committing a frame without changes, must both
        // pass without a warning or an error.
        store.DeleteKey("Coins");
        store.CommitFrame();
        Assert.Empty(profile.Problems);
    }

    [Theory]
    [MemberData(nameof(Retypes))]
    public void A_key_holds_one_type_and_a_write_of_another_type_replaces_it(string kind, ProfileValueKind first, ProfileValueKind second)
    {
        using var profile = ProfileFixture.Create(kind);
        Write(profile.Store, "Resolution", first);
        AssertHolds(profile.Store, "Resolution", first);

        Write(profile.Store, "Resolution", second);
        AssertHolds(profile.Store, "Resolution", second);
        profile.Store.CommitFrame();
        profile.Reopen();
        AssertHolds(profile.Store, "Resolution", second);
        // Single also shows that the first value did not stay behind as a second entry under the
        // same key.
        Assert.Equal(second, Assert.Single(profile.Store.Snapshot()).Kind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writes_are_visible_at_once_and_the_last_write_of_a_frame_wins(string kind)
    {
        using var profile = ProfileFixture.Create(kind);
        var store = profile.Store;
        store.SetInt("Coins", 1400);
        Assert.Equal(1400, store.GetInt("Coins"));
        // Reads back a value that is not committed yet: 1400 - 250 = 1150 comes out right only if
        // GetInt sees writes queued in the same frame.
        store.SetInt("Coins", store.GetInt("Coins") - 250);
        store.SetString("username", "34 TR 2017");
        store.SetString("username", "06 ABC 42");
        Assert.Equal(1150, store.GetInt("Coins"));
        Assert.Equal("06 ABC 42", store.GetString("username"));
        store.CommitFrame();

        profile.Reopen();
        Assert.Equal(1150, profile.Store.GetInt("Coins"));
        Assert.Equal("06 ABC 42", profile.Store.GetString("username"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DeleteKey_removes_one_key_and_DeleteAll_every_key_written_before_it(string kind)
    {
        using var profile = ProfileFixture.Create(kind);
        profile.Store.SetInt("Coins", 5);
        profile.Store.SetInt("Truck0", 3);
        profile.Store.SetFloat("TruckSeconds0", 12.5f);
        profile.Store.CommitFrame();

        profile.Store.DeleteKey("Truck0");
        Assert.False(profile.Store.HasKey("Truck0"));
        Assert.Equal(0, profile.Store.GetInt("Truck0"));
        profile.Store.CommitFrame();
        profile.Reopen();
        Assert.Equal(new[] { "Coins", "TruckSeconds0" }, profile.Store.Snapshot().Select(e => e.Key));

        // The erase and writes around it in one frame: only what came after the erase stays.
        profile.Store.SetInt("LevelXP", 9);
        // LevelXP is still uncommitted here while Coins and TruckSeconds0 are already stored, so
        // the erase has to cover both the queued writes and the saved ones.
        profile.Store.DeleteAll();
        Assert.False(profile.Store.HasKey("Coins"));
        Assert.Empty(profile.Store.Snapshot());
        profile.Store.SetInt("FirstRun", 3);
        profile.Store.CommitFrame();
        profile.Reopen();
        Assert.Equal(new ProfileEntry("FirstRun", ProfileValueKind.Int, 3), Assert.Single(profile.Store.Snapshot()));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Snapshot_lists_every_key_with_its_kind_in_ordinal_order(string kind)
    {
        using var profile = ProfileFixture.Create(kind);
        // The keys are written out of order on purpose. Ordinal order compares character codes:
        // "B" (66) comes before "a" (97) and "b" (98), and "a10" before "a9" because '1' is lower
        // than '9'. A culture-aware or numeric sort would give another list.
        profile.Store.SetInt("b", 1);
        profile.Store.SetFloat("B", -2.5f);
        profile.Store.SetString("a10", "x");
        profile.Store.SetInt("a9", int.MinValue);
        profile.Store.Save();
        profile.Reopen();
        Assert.Equal(
            new[]
            {
                new ProfileEntry("B", ProfileValueKind.Float, -2.5f),
                new ProfileEntry("a10", ProfileValueKind.String, "x"),
                new ProfileEntry("a9", ProfileValueKind.Int, int.MinValue),
                new ProfileEntry("b", ProfileValueKind.Int, 1),
            },
            profile.Store.Snapshot());
    }

    /// <summary>
    /// The three values differ from the defaults 0, 0f and "", so a lost write cannot pass for a
    /// stored one. The text is made of digits so that a store which parsed it in GetInt would be
    /// caught.
    /// </summary>
    private static void Write(IProfileStore store, string key, ProfileValueKind kind)
    {
        switch (kind)
        {
            case ProfileValueKind.Int: store.SetInt(key, 506); break;
            case ProfileValueKind.Float: store.SetFloat(key, 7.25f); break;
            default: store.SetString(key, "1080"); break;
        }
    }

    /// <summary>
    /// Asks all three getters, since a getter of the wrong type must return its default and not
    /// convert. After a Float write, GetFloat gives 7.25 while GetInt gives 0, not 7, and GetString
    /// gives "".
    /// </summary>
    private static void AssertHolds(IProfileStore store, string key, ProfileValueKind kind)
    {
        Assert.True(store.HasKey(key));
        Assert.Equal(kind == ProfileValueKind.Int ? 506 : 0, store.GetInt(key));
        Assert.Equal(kind == ProfileValueKind.Float ? 7.25f : 0f, store.GetFloat(key));
        Assert.Equal(kind == ProfileValueKind.String ? "1080" : "", store.GetString(key));
    }
}
