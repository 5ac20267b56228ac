/*
 * Checks that variations survive a trip through SGF text, that the text is a proper game tree to a
 * separate parser, and that damaged trees are refused with the turn at fault. WithVariations
 * supplies the records: it plays a random game and grafts on random legal branches made by Branch.
 * The round trip compares the branches through Shape, while the outside check uses SgfGrammar on
 * the written text alone. The remaining tests feed hand-written SGF straight to Sgf.Read or
 * Sgf.Parse.
 */
using Amazons.Analysis;
using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Oracle;

namespace Amazons.Tests.Records;

public class SgfVariationTests
{
    /// <summary>Random legal turns from the position after <paramref name="at"/> turns of a line, the first unlike the line's own.</summary>
    private static RecordVariation Branch(GameRecord r, List<RecordedTurn> line, int at, int length, Random random)
    {
        var v = new RecordVariation { At = at };
        // ToList copies the first turns, so the picks added to the probe below leave the caller's
        // line as it was.
        var probe = new GameRecord { Width = r.Width, WhiteQueens = r.WhiteQueens, BlackQueens = r.BlackQueens, WhiteFirst = r.WhiteFirst, Turns = line.Take(at).ToList() };
        for (int i = 0; i < length; i++)
        {
            // The board is rebuilt from the probe on each pass, so the turns are legal after the
            // picks so far. The filter bites only on the first pick: a branch that began with the
            // line's own turn would not leave the line there.
            var turns = PositionAnalyser.Board(probe, probe.Turns.Count).AllTurns()
                .Select(t => new RecordedTurn(t.FromCell, t.ToCell, t.ArrowCell))
                .Where(t => i > 0 || at >= line.Count || t != line[at]).ToList();
            // A position with no turn left ends the branch early, so it can be shorter than asked.
            if (turns.Count == 0)
                break;
            var pick = turns[random.Next(turns.Count)];
            v.Turns.Add(pick);
            probe.Turns.Add(pick);
        }
        return v;
    }

    /// <summary>A played record with variations of every kind: at the start, two at one position, nested two deep.</summary>
    private static GameRecord WithVariations(int width, int seed)
    {
        var random = new Random(seed * 97 + width);
        var (_, plain) = GridOracle.RandomGame(width, 14, random);
        var r = MatchRecord.From(RecordPlayer.Play(width, plain), "Ann", "Bob", "2027-01-04");
        r.Variations.Add(Branch(r, r.Turns, 0, 3, random));
        int mid = r.Turns.Count / 2;
        var first = Branch(r, r.Turns, mid, 5, random);
        r.Variations.Add(first);
        r.Variations.Add(Branch(r, r.Turns, mid, 2, random));
        // At counts turns from the start of the game, not from the parent variation, so nested
        // branches need the whole line that leads to them. With 14 turns played, mid is 7: inner
        // leaves at 9, two turns into first, and its own branch at 10, one turn into inner.
        var line = r.Turns.Take(mid).Concat(first.Turns).ToList();
        var inner = Branch(r, line, mid + 2, 3, random);
        first.Variations.Add(inner);
        inner.Variations.Add(Branch(r, line.Take(mid + 2).Concat(inner.Turns).ToList(), mid + 3, 2, random));
        // Leaves one turn before the end, so it is an alternative to the last turn played.
        r.Variations.Add(Branch(r, r.Turns, r.Turns.Count - 1, 1, random));
        // The note sits on the turn count where two variations leave, so notes and branches meet
        // at one node.
        r.Notes[mid] = new NodeNote(1.5, MoveMark.Mistake, new[] { "a1-a2/a3" });
        return r;
    }

    public static TheoryData<int, int> Records() => new() { { 6, 1 }, { 8, 2 }, { 10, 3 }, { 10, 4 }, { 12, 5 } };

    /// <summary>
    /// Calls itself for nested lists, so one string comparison covers where each branch leaves, its
    /// turns, its depth and the order of siblings.
    /// </summary>
    private static string Shape(List<RecordVariation> list) =>
        string.Join(",", list.Select(v => $"{v.At}:{string.Join(' ', v.Turns)}[{Shape(v.Variations)}]"));

    [Theory, MemberData(nameof(Records))]
    public void Variations_round_trip_through_sgf_unchanged(int width, int seed)
    {
        var r = WithVariations(width, seed);
        var read = Sgf.Read(Sgf.Write(r));
        Assert.Equal(r.PlainTurns(), read.PlainTurns());
        Assert.Equal(Shape(r.Variations), Shape(read.Variations));
        // Sorted by key so that the dictionary's own order cannot matter.
        Assert.Equal(r.Notes.OrderBy(n => n.Key).Select(n => (n.Key, n.Value.Value, n.Value.Mark)),
            read.Notes.OrderBy(n => n.Key).Select(n => (n.Key, n.Value.Value, n.Value.Mark)));
        Assert.Equal(Sgf.Write(r), Sgf.Write(read));
    }

    [Theory, MemberData(nameof(Records))]
    public void An_outside_reader_of_the_format_finds_one_line_per_variation_each_from_the_start(int width, int seed)
    {
        var r = WithVariations(width, seed);
        var trees = SgfGrammar.Collection(Sgf.Write(r));

        var tree = Assert.Single(trees);
        string Points(IEnumerable<RecordedTurn> line) => string.Join(' ', line.Select(t => Sgf.Point(t.From, width) + Sgf.Point(t.To, width) + Sgf.Point(t.Arrow, width)));
        // Each variation counts as a full line from the first turn. Both sides are sorted, so only
        // the set of lines and their number count here; the order of branches is checked below.
        var expected = new[] { Points(r.Turns) }.Concat(r.VariationLines().Select(l => Points(l.line))).Order().ToList();
        var found = SgfGrammar.Lines(tree, "W", "B").Select(l => string.Join(' ', l)).Order().ToList();
        Assert.Equal(expected, found);
        // The main line is the first variation at every branch.
        var main = new List<string>();
        // Nodes that hold neither W nor B, such as a root with only setup, give null, and OfType
        // drops it.
        for (var t = tree; t != null; t = t.Children.FirstOrDefault())
            main.AddRange(t.Sequence.Select(n => n.Get("W") ?? n.Get("B")).OfType<string>());
        Assert.Equal(Points(r.Turns), string.Join(' ', main));
    }

    /// <summary>
    /// One turn stands before the branches, so the refused turn is number 2 each time. In the first
    /// case dd is d7, where the black queen has just landed, so the white queen cannot go there.
    /// </summary>
    [Theory]
    [InlineData("(;GM[18]SZ[10];B[djddgd](;W[dadcdb])(;W[dadddb]))", 2, "in a variation")]
    [InlineData("(;GM[18]SZ[10];B[djddgd](;W[dadcdb])(;B[gjgdge]))", 2, "out of turn")]
    [InlineData("(;GM[18]SZ[10];B[djddgd](;W[dadcdb])(;W[dadcdz]))", 2, "off the 10 by 10 board")]
    [InlineData("(;GM[18]SZ[10];B[djddgd](;C[note])(;W[dadcdb]))", 2, "after the line's last turn")]
    [InlineData("(;GM[18]SZ[10];B[djddgd](;W[dadcdb])(;AB[aa]W[gagcgb]))", 2, "setup in a variation")]
    public void A_damaged_variation_is_refused_naming_its_turn(string sgf, int turn, string mentions)
    {
        var e = Assert.Throws<RecordException>(() => Sgf.Read(sgf));
        Assert.Equal(turn, e.Turn);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Branches_without_turns_before_them_belong_to_the_line_above()
    {
        // The second tree's first node holds only a comment, so its own branches leave the main line.
        var r = Sgf.Read("(;GM[18]SZ[10];B[djddgd](;W[dadcdb])(;C[why](;W[gagcgb])(;W[adcdbd])))");
        Assert.Equal("d1-d7/g7 d10-d8/d9", r.PlainTurns());
        // Both leave after the single black turn, since the comment node plays none.
        Assert.Equal(new[] { 1, 1 }, r.Variations.Select(v => v.At));
        Assert.All(r.Variations, v => Assert.Empty(v.Variations));
    }

    [Fact]
    public void Too_many_variations_are_refused_before_each_is_played()
    {
        string sgf = "(;GM[18]SZ[10];B[djddgd](;W[dadcdb])" + string.Concat(Enumerable.Repeat("(;W[gagcgb])", Sgf.MaxVariations + 1)) + ")";
        // Parse is called here instead of Read: the limit has to be enforced at that step, one
        // branch past MaxVariations.
        var e = Assert.Throws<RecordException>(() => Sgf.Parse(sgf));
        Assert.Contains("variations", e.Message);
    }
}
