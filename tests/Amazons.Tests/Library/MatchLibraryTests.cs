/*
 * Checks the match library against real files in a temporary folder: keeping, listing, renaming,
 * deleting, importing and recovering from damage. Most tests keep a finished record, change the
 * folder through MatchLibrary or behind its back with File calls, then load again and compare. The
 * rule under test is that the records on disk are the truth and the index is only a summary of
 * them, which AssertIndexAgrees verifies by describing the files afresh. Times are passed in as
 * values counted from Noon, so age and order do not depend on the real clock.
 */
using Amazons.Library;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Persistence;

namespace Amazons.Tests.Library;

public sealed class MatchLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and
    /// cannot see another's records.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "amazons-library-" + Guid.NewGuid().ToString("N"));
    private static readonly DateTime Noon = new(2026, 5, 1, 12, 0, 0);

    public void Dispose()
    {
        // A test that never writes leaves no folder behind, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, true);
    }

    private string Records => Path.Combine(_dir, RecordFiles.FolderName);

    /// <summary>
    /// Builds the text of a record with no turns that ended by resignation. It is enough to be read
    /// and listed, and tests can tell records apart by their names and winner.
    /// </summary>
    private static string Finished(string white, string black, bool whiteWon, int width = 6)
    {
        var r = GameRecord.Standard(width);
        (r.WhitePlayer, r.BlackPlayer, r.WhiteWon, r.Reason, r.Date) = (white, black, whiteWon, EndReason.Resignation, "2026-05-01");
        return Sgf.Write(r);
    }

    private static LibraryIndex? IndexOn(string records) =>
        Json.Deserialize<LibraryIndex>(File.ReadAllText(Path.Combine(records, MatchLibrary.IndexName)));

    /// <summary>The index names exactly the records on disk, each with what the record itself says.</summary>
    private void AssertIndexAgrees()
    {
        // A new folder object with working file calls, so a failure injected by the calling test
        // does not carry over into this check.
        var folder = new DiskDataFolder(_dir);
        var listed = MatchLibrary.Load(folder);
        // Takes only the top level, so files waiting in the deleted folder do not count. Both
        // sides are sorted the same way because the order of the listing is not the question here.
        var onDisk = Directory.GetFiles(Records, "*.sgf").Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(onDisk, listed.Select(e => e.Name).Order(StringComparer.Ordinal).ToList());
        foreach (var e in listed)
        {
            // Describe reads the record itself, so an entry that was carried over from an outdated
            // index would show up as a difference.
            var fresh = MatchLibrary.Describe(folder, e.Name, new FileInfo(Path.Combine(Records, e.Name)).Length);
            Assert.Equal((fresh.White, fresh.Black, fresh.WhiteWon, fresh.Turns, fresh.Problem, fresh.Size), (e.White, e.Black, e.WhiteWon, e.Turns, e.Problem, e.Size));
        }
        // The index file is read last, after Load has had its chance to repair it.
        Assert.Equal(onDisk, IndexOn(Records)!.entries.Select(e => e.Name).Order(StringComparer.Ordinal).ToList());
    }

    /// <summary>
    /// The number of the file call that fails first. The early calls are tried one by one, the
    /// later ones in wider steps up to 32.
    /// </summary>
    public static TheoryData<int> FailingCalls() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 16, 18, 20, 24, 28, 32 };

    [Theory, MemberData(nameof(FailingCalls))]
    public void The_index_agrees_with_the_folder_after_a_keep_cut_short_at_any_call(int failAt)
    {
        var healthy = new DiskDataFolder(_dir);
        // Fills the library to its limit of three. The next Keep then has to let the oldest go as
        // well as add its own, so the cut can fall between those steps.
        for (int i = 0; i < 3; i++)
            MatchLibrary.Keep(healthy, Finished($"Ann {i}", "Bob", i % 2 == 0), Noon.AddMinutes(i), keep: 3);
        MatchLibrary.Load(healthy);

        // The disk fails from this call on, as if the game were killed there.
        var folder = new DiskDataFolder(_dir, new FailingFileOps(failAt, forever: true));
        try
        {
            MatchLibrary.Keep(folder, Finished("Cid", "Dee", false), Noon.AddMinutes(10), keep: 3);
            MatchLibrary.Load(folder);
        }
        catch (IOException)
        {
        }
        AssertIndexAgrees();
    }

    /// <summary>
    /// Each text is unreadable in a different way. In "other game.sgf" the GM number names another
    /// game, and in "bad turn.sgf" White's queen on aa moves to ff, where Black's queen already
    /// stands.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords() => new()
    {
        { "cut short.sgf", "(;FF[4]GM[18]SZ[6]AW[aa" },
        { "not sgf.sgf", "hello there" },
        { "other game.sgf", "(;FF[4]GM[1]SZ[19])" },
        { "empty.sgf", "" },
        { "bad turn.sgf", "(;FF[4]GM[18]SZ[6]AW[aa]AB[ff]PL[W];W[aaffbb])" },
        { "binary.sgf", "\u0000\u0001\u00ff(;" },
    };

    [Theory, MemberData(nameof(DamagedRecords))]
    public void A_damaged_record_is_listed_with_its_reason_beside_the_good_ones(string name, string text)
    {
        var folder = new DiskDataFolder(_dir);
        MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        // Written behind the library's back after Keep, so Load has to discover the file by
        // looking in the folder.
        File.WriteAllText(Path.Combine(Records, name), text);
        var listed = MatchLibrary.Load(folder);
        var bad = Assert.Single(listed, e => e.Name == name);
        var good = Assert.Single(listed, e => e.Name != name);
        Assert.Equal(("Ann", "Bob", (bool?)true, (string?)null), (good.White, good.Black, good.WhiteWon, good.Problem));
        Assert.False(string.IsNullOrEmpty(bad.Problem));
        AssertIndexAgrees();
    }

    /// <summary>
    /// The four texts are broken JSON, an entry whose file does not exist, entries that are null or
    /// have no name, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"entries\":[{\"Name\":\"gone.sgf\",\"Size\":3}]}")]
    [InlineData("{\"entries\":[null,{\"Name\":null}]}")]
    [InlineData("[]")]
    public void A_damaged_or_stale_index_is_rebuilt_from_the_records(string index)
    {
        var folder = new DiskDataFolder(_dir);
        MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        File.WriteAllText(Path.Combine(Records, MatchLibrary.IndexName), index);
        Assert.Equal("Ann", Assert.Single(MatchLibrary.Load(folder)).White);
        AssertIndexAgrees();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_record_keeps_its_clocks_beside_variations_too(bool variation)
    {
        var r = Sgf.Read("(;FF[4]GM[18]SZ[6]AW[ce][fd]AB[cb][ad]PL[W];W[cecdbe];B[cbcafa])");
        (r.TimeLimit, r.Increment, r.WhiteLeft, r.BlackLeft) = (300, 5, 251.5, 12);
        if (variation)
            r.Variations.Add(new RecordVariation { At = 1, Turns = { new RecordedTurn(new GridPos(3, 5), new GridPos(3, 6), new GridPos(3, 5)) } });
        var read = Sgf.Read(Sgf.Write(r));
        Assert.Equal(((double?)300, (double?)5, (double?)251.5, (double?)12), (read.TimeLimit, read.Increment, read.WhiteLeft, read.BlackLeft));
        // The main line has two turns with or without the variation; a third would mean the
        // variation's turn had been read into it.
        Assert.Equal(2, read.Turns.Count);
    }

    [Fact]
    public void A_record_changed_by_hand_is_read_again()
    {
        var folder = new DiskDataFolder(_dir);
        string name = MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        MatchLibrary.Load(folder);
        // The first Load has already listed this file. The longer name also changes its size,
        // which the index stores, so the old entry no longer fits the file.
        File.WriteAllText(Path.Combine(Records, name), Finished("Annabel", "Bob", false));
        var e = Assert.Single(MatchLibrary.Load(folder));
        Assert.Equal(("Annabel", (bool?)false), (e.White, e.WhiteWon));
    }

    [Fact]
    public void Keeping_lets_the_oldest_kept_records_go_but_never_one_saved_by_hand()
    {
        var folder = new DiskDataFolder(_dir);
        RecordFiles.Save(folder, Finished("Hand", "Saved", true), Noon.AddDays(-9), "my best match");
        // ToList makes all five calls run now. Left lazy, nothing would be kept until the sequence
        // was read, which is after Load.
        var kept = Enumerable.Range(0, 5).Select(i => MatchLibrary.Keep(folder, Finished($"P{i}", "Q", true), Noon.AddMinutes(i), keep: 3)).ToList();
        var names = MatchLibrary.Load(folder).Select(e => e.Name).ToHashSet();
        // With a limit of three, P0 and P1 go and P2 to P4 stay. The hand-saved record is nine
        // days older than them all, but it neither counts towards the limit nor gives way.
        Assert.Equal(kept.Skip(2).Append("my best match.sgf").ToHashSet(), names);
        // The two given way wait among the deleted ones.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(Records, MatchLibrary.DeletedFolder)).Length);
    }

    [Fact]
    public void A_deleted_record_waits_aside_then_is_gone()
    {
        var folder = new DiskDataFolder(_dir);
        string name = MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        Assert.True(MatchLibrary.Delete(folder, name, Noon));
        Assert.Empty(MatchLibrary.Load(folder));
        string deleted = Path.Combine(Records, MatchLibrary.DeletedFolder);
        // One day short of the limit the file must remain, and one day past it must be gone. The
        // exact day is not pinned down.
        MatchLibrary.PurgeDeleted(folder, Noon.AddDays(MatchLibrary.DeletedDays - 1));
        Assert.Single(Directory.GetFiles(deleted));
        MatchLibrary.PurgeDeleted(folder, Noon.AddDays(MatchLibrary.DeletedDays + 1));
        Assert.Empty(Directory.GetFiles(deleted));
    }

    /// <summary>
    /// A path that leads out of the folder, the index itself, and a name with no file. Each must
    /// return false and leave both the record and the index in place.
    /// </summary>
    [Theory]
    [InlineData("../escape.sgf")]
    [InlineData("index.json")]
    [InlineData("missing.sgf")]
    public void Deleting_what_is_not_a_listed_record_does_nothing(string name)
    {
        var folder = new DiskDataFolder(_dir);
        MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        MatchLibrary.Load(folder);
        Assert.False(MatchLibrary.Delete(folder, name, Noon));
        Assert.Single(MatchLibrary.Load(folder));
        Assert.True(File.Exists(Path.Combine(Records, MatchLibrary.IndexName)));
    }

    [Fact]
    public void A_renamed_record_is_the_players_own_and_keeps_its_text()
    {
        var folder = new DiskDataFolder(_dir);
        string name = MatchLibrary.Keep(folder, Finished("Ann", "Bob", true), Noon, 10);
        string text = File.ReadAllText(Path.Combine(Records, name));
        Assert.True(Assert.Single(MatchLibrary.Load(folder)).Kept);
        string? renamed = MatchLibrary.Rename(folder, name, "  Final/../ against Bob ", Noon);
        // The slashes and the dots between them are dropped and the ends trimmed, so the name
        // cannot lead to another folder.
        Assert.Equal("Final against Bob.sgf", renamed);
        var e = Assert.Single(MatchLibrary.Load(folder));
        // Renaming makes the record the player's own, so it no longer counts as one kept
        // automatically.
        Assert.False(e.Kept);
        Assert.Equal(text, File.ReadAllText(Path.Combine(Records, renamed!)));
        // Nothing is left of this name once the slashes are gone, so the rename is refused with
        // null.
        Assert.Null(MatchLibrary.Rename(folder, renamed!, "///", Noon));
    }

    [Fact]
    public void An_import_takes_the_records_that_play_and_lists_the_rest()
    {
        string source = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "good.sgf"), Finished("Ann", "Bob", true));
        File.WriteAllText(Path.Combine(source, "broken.sgf"), "(;GM[18]SZ[6");
        File.WriteAllText(Path.Combine(source, "notes.txt"), "not looked at");
        // A folder whose name ends like a record. It must appear neither as imported nor as
        // refused, and the same goes for the text file.
        Directory.CreateDirectory(Path.Combine(source, "folder.sgf"));
        var folder = new DiskDataFolder(_dir);
        var result = MatchLibrary.Import(folder, source, Noon);
        Assert.Equal(new[] { "good.sgf" }, result.Imported);
        Assert.Equal("broken.sgf", Assert.Single(result.Refused).file);
        Assert.Equal("Ann", Assert.Single(MatchLibrary.Load(folder)).White);

        // A source that does not exist is reported as one refused item instead of an exception.
        var missing = MatchLibrary.Import(folder, Path.Combine(_dir, "no such folder"), Noon);
        Assert.Single(missing.Refused);
    }
}
