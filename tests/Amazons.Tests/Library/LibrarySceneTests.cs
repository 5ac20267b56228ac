/*
 * Plays whole scenes to check what reaches the match library and how the library screen shows it.
 * Each test builds an Installation, runs a scene on it, and steps the game so that presses, typed
 * text and resignations take effect before anything is asserted. Results are read back through
 * MatchLibrary.Load on the installation's data folder, through the labels on screen, or through
 * the entries in LibraryScreen.Shown. A match has to end and be stepped before its record can be
 * looked for.
 */
using Amazons.Library;
using Amazons.Records;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Library;

public class LibrarySceneTests
{
    [Fact]
    public void A_finished_two_player_match_is_kept_once_with_the_names_and_the_result()
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p, 6, start: 300, inc: 5);
            // The spaces and the control character must be gone by the time the name is kept: the
            // entry is expected to say just "Ann".
            p.SetString("white_name", "  Ann\u0007 ");
            p.SetString("black_name", "Bob");
        });
        game.Step(2);
        var gm = Installation.Gm;
        // No turn has been played, so White is to move and it is White who resigns. That makes
        // WhiteWon false below and gives Bob the one win.
        gm.Resign();
        game.Step(3);
        // An undo and a second end keep no second copy.
        gm.RevertAMove();
        game.Step(2);
        gm.Resign();
        game.Step(3);
        var entry = Assert.Single(MatchLibrary.Load(install.Data));
        Assert.True(entry.Kept);
        Assert.Equal(("Ann", "Bob", (bool?)false, EndReason.Resignation, 6), (entry.White, entry.Black, entry.WhiteWon, entry.Reason, entry.Width));
        // The clock is checked in the record's own text, not in the index entry: start 300 and inc
        // 5 must come back as TimeLimit and Increment.
        var record = Sgf.Read(RecordFiles.Read(install.Data, entry.Name));
        Assert.Equal((300.0, 5.0), (record.TimeLimit, record.Increment));

        game.Host.LoadScene("Library");
        game.Step(2);
        Assert.Equal(entry.Name, game.LabelText("Library row 1 name"));
        Assert.Contains("Ann – Bob · Black won (resigned)", game.LabelText("Library row 1 details"));
        game.PressButton("Opponents view");
        // One match gives two rows here, one for each player, so the loser is listed too, with 0
        // won.
        Assert.Equal(("Ann", "Bob"), (game.LabelText("Library row 1 name"), game.LabelText("Library row 2 name")));
        Assert.Contains("0 won", game.LabelText("Library row 1 details"));
        Assert.Contains("1 won", game.LabelText("Library row 2 details"));
    }

    [Fact]
    public void Names_typed_on_the_two_player_screen_are_remembered_and_reach_the_record()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings", p => p.SetString("black_name", "Bob"));
        game.Step(2);
        Assert.Equal("Bob", game.Find<PlayerNames>().black.Text);
        game.PressButton("White name field");
        // Typed text goes to the field that was pressed just before, so the order of these two
        // calls matters.
        game.Input.Type("Ann");
        game.Step(2);
        // The name is already stored before Start is pressed; leaving the screen is not what saves
        // it.
        Assert.Equal("Ann", game.Host.Preferences.GetString("white_name"));
        game.PressButton("Start button");
        Assert.True(game.StepUntil(() => game.Scene.Name == Amazons.Scenes.GameSceneBuilder.Name, 20));
        game.Step(2);
        // The side panels say the names too.
        Assert.Equal(("Ann", "Bob"), (game.LabelText("White name"), game.LabelText("Black name")));
        Installation.Gm.Resign();
        game.Step(3);
        var entry = Assert.Single(MatchLibrary.Load(install.Data));
        Assert.Equal(("Ann", "Bob"), (entry.White, entry.Black));
    }

    [Fact]
    public void A_match_against_the_computer_names_it_by_its_strength()
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p, 6);
            // Set after TwoPlayer so that this value is the one that stands, and Black goes to the
            // computer.
            p.SetFloat("comp_difficulty", 1);
        });
        game.Step(2);
        Installation.Gm.Resign();
        game.Step(3);
        var entry = Assert.Single(MatchLibrary.Load(install.Data));
        Assert.Equal("Human", entry.White);
        // Only the beginning is compared, which leaves the wording of the strength inside the
        // brackets free to change.
        Assert.StartsWith("Computer (", entry.Black, StringComparison.Ordinal);
    }

    [Fact]
    public void The_screen_searches_filters_renames_deletes_and_opens()
    {
        var install = new Installation();
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        foreach (var (white, black, won, width) in new[] { ("Ann", "Bob", true, 6), ("Cid", "Bob", false, 8), ("Ann", "Dee", false, 6) })
        {
            var r = GameRecord.Standard(width);
            (r.WhitePlayer, r.BlackPlayer, r.WhiteWon, r.Date) = (white, black, won, "2026-05-01");
            // The assignment inside the call moves the time on by a minute per record, so the
            // three have a definite order from oldest to newest.
            MatchLibrary.Keep(install.Data, Sgf.Write(r), now = now.AddMinutes(1), 500);
        }
        // Put straight into the folder, without Keep. The cut-off text cannot be read, yet it must
        // still be listed, which makes four entries with the three good ones.
        install.Data.Subfolder(RecordFiles.FolderName).WriteAllText("broken.sgf", "(;GM[18");
        var game = install.Run("Library");
        game.Step(2);
        var screen = game.Find<LibraryScreen>();
        Assert.Equal(4, screen.Shown.Count);
        Assert.Contains(screen.Shown, e => e.Problem != null);

        screen.search.Text = "ann";
        game.Step();
        Assert.Equal(2, screen.Shown.Count);
        // The first press leaves only White's wins, the second only Black's. "ann" matches two
        // records, and White won just one of them; clearing the search still gives one, as the
        // filter stays on.
        game.PressButton("Result filter");
        Assert.Equal("Bob", Assert.Single(screen.Shown).Black);
        screen.search.Text = "";
        game.Step();
        Assert.Equal("Bob", Assert.Single(screen.Shown).Black);
        game.PressButton("Result filter");
        Assert.Equal(new[] { "Dee", "Bob" }, screen.Shown.Select(e => e.Black));

        // Black's wins are on show, newest first, so row 1 is Ann against Dee.
        game.PressButton("Library row 1");
        game.PressButton("Rename library record button");
        screen.question_field.Text = "Ann against Dee";
        game.PressButton("Library question confirm button");
        Assert.Contains(MatchLibrary.Load(install.Data), e => e.Name == "Ann against Dee.sgf" && !e.Kept && e.Black == "Dee");

        // Newest first: the kept record, then the renamed one, still selected.
        Assert.Equal(new[] { "Bob", "Dee" }, screen.Shown.Select(e => e.Black));
        game.PressButton("Library row 1");
        game.PressButton("Delete library record button");
        // Row 1 was Cid against Bob after the rename. Its file is moved to the deleted folder, not
        // erased, which the next assertion counts.
        Assert.DoesNotContain(MatchLibrary.Load(install.Data), e => e.White == "Cid");
        Assert.Single(install.Data.Subfolder(RecordFiles.FolderName).Subfolder(MatchLibrary.DeletedFolder).List());

        game.PressButton("Library row 1");
        game.PressButton("Open library record button");
        Assert.True(game.StepUntil(() => game.Scene.Name == Amazons.Scenes.GameSceneBuilder.Name, 10));
    }
}
