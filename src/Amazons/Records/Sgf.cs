using System.Text;
using Amazons.Analysis;
using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>
/// Game records in SGF (FF[4], GM[18]). A point is two letters, column from the left and row from the
/// top; a move is from, to and arrow written together. Records written here always carry the setup,
/// since this game's starting layout is not the format's default.
/// </summary>
public static class Sgf
{
    /// <summary>Larger texts are refused before they are read.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>The format's default start on 10 by 10, written B (moves first, bottom rows) and W.</summary>
    private static readonly string[] DefaultFirst = { "dj", "gj", "ag", "jg" };
    private static readonly string[] DefaultSecond = { "da", "ga", "ad", "jd" };

    public static string Point(GridPos p, int width) => $"{Letter(p.x)}{Letter(width - p.y + 1)}";

    private static char Letter(int i) => i <= 26 ? (char)('a' + i - 1) : (char)('A' + i - 27);

    public static string Write(GameRecord r)
    {
        var s = new StringBuilder();
        s.Append("(;FF[4]GM[18]CA[UTF-8]SZ[").Append(r.Width).Append(']');
        if (r.Date != null)
            s.Append("DT[").Append(Escape(r.Date)).Append(']');
        if (r.WhitePlayer != null)
            s.Append("PW[").Append(Escape(r.WhitePlayer)).Append(']');
        if (r.BlackPlayer != null)
            s.Append("PB[").Append(Escape(r.BlackPlayer)).Append(']');
        if (r.WhiteWon is { } whiteWon)
            s.Append("RE[").Append(whiteWon ? 'W' : 'B').Append('+').Append(r.Reason switch
            {
                EndReason.Resignation => "R",
                EndReason.Time => "T",
                _ => "",
            }).Append(']');
        if (r.TimeLimit is { } limit)
        {
            s.Append("TM[").Append(Seconds(limit)).Append(']');
            if (r.Increment is { } inc && inc > 0)
                s.Append("OT[").Append(Escape($"{Seconds(inc)} s added after each turn")).Append(']');
        }
        s.Append('\n');
        AppendPoints(s, "AW", r.WhiteQueens, r.Width);
        AppendPoints(s, "AB", r.BlackQueens, r.Width);
        AppendPoints(s, "AA", r.Arrows, r.Width);
        s.Append("PL[").Append(r.WhiteFirst ? 'W' : 'B').Append(']');
        bool notes = r.Notes.Count > 0;
        if (r.Comment != null && r.Notes.GetValueOrDefault(0) is not { Preferred.Count: > 0 })
            s.Append("C[").Append(Escape(r.Comment)).Append(']');
        AppendNote(s, r.Notes.GetValueOrDefault(0));
        CheckBranches(r);
        // Each line is written as a run of nodes up to its first branch; there the rest of the line
        // opens the first game tree and each variation one after it. The work list stands in for
        // recursion, so the nesting costs no stack.
        var work = new Stack<Segment?>();
        work.Push(new Segment(0, r.Turns, 0, r.Variations, true, false));
        while (work.Count > 0)
        {
            // A null stands for the end of a game tree.
            if (work.Pop() is not { } seg)
            {
                s.Append(')');
                continue;
            }
            // Every run but the main line's first opens a game tree of its own.
            if (!seg.Main || seg.Given)
                s.Append("\n(");
            for (int j = seg.From; j < seg.Turns.Count; j++)
            {
                int at = seg.Start + j;
                if (!(seg.Given && j == seg.From) && seg.Variations.Where(v => v.At == at).ToList() is { Count: > 0 } branches)
                {
                    // Pushed in reverse: the rest of this line first, then each variation in order.
                    for (int k = branches.Count - 1; k >= 0; k--)
                    {
                        work.Push(null);
                        work.Push(new Segment(branches[k].At, branches[k].Turns, 0, branches[k].Variations, false, false));
                    }
                    work.Push(null);
                    work.Push(seg with { From = j, Given = true });
                    break;
                }
                var t = seg.Turns[j];
                s.Append(seg.Main && (notes || at % 6 == 0) && !(seg.Given && j == seg.From) ? "\n" : "").Append(';').Append(r.WhiteMoves(at) ? 'W' : 'B').Append('[')
                    .Append(Point(t.From, r.Width)).Append(Point(t.To, r.Width)).Append(Point(t.Arrow, r.Width)).Append(']');
                if (seg.Main)
                    AppendNote(s, r.Notes.GetValueOrDefault(at + 1));
                if (seg.Main && at == r.Turns.Count - 1)
                    AppendClocksLeft(s, r);
            }
        }
        s.Append(")\n");
        return s.ToString();
    }

    /// <summary>
    /// A run of a line's turns from <see cref="From"/>, written as one game tree's nodes. A run that
    /// <see cref="Given"/> starts where the line branches, its variations already placed after it.
    /// </summary>
    private sealed record Segment(int Start, List<RecordedTurn> Turns, int From, List<RecordVariation> Variations, bool Main, bool Given);

    /// <summary>A variation must leave its line where the line has a turn to replace.</summary>
    private static void CheckBranches(GameRecord r)
    {
        if (BadBranch(r) is { } v)
            throw new ArgumentException($"a variation after {v.At} turns cannot leave its line there");
    }

    private static RecordVariation? BadBranch(GameRecord r)
    {
        var work = new Stack<(int start, int count, bool main, List<RecordVariation> list)>();
        work.Push((0, r.Turns.Count, true, r.Variations));
        while (work.Count > 0)
        {
            var (start, count, main, list) = work.Pop();
            foreach (var v in list)
            {
                if (v.At < start + (main ? 0 : 1) || v.At >= start + count || v.Turns.Count == 0)
                    return v;
                work.Push((v.At, v.Turns.Count, false, v.Variations));
            }
        }
        return null;
    }

    /// <summary>What each clock had left at the end goes with the last turn.</summary>
    private static void AppendClocksLeft(StringBuilder s, GameRecord r)
    {
        if (r.WhiteLeft is { } wl)
            s.Append("WL[").Append(Seconds(wl)).Append(']');
        if (r.BlackLeft is { } bl)
            s.Append("BL[").Append(Seconds(bl)).Append(']');
    }

    private static string Seconds(double v) => Math.Max(0, v).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    private static double? ReadSeconds(string? text) =>
        text != null && double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
            && double.IsFinite(d) && d >= 0 ? Math.Min(d, 1e7) : null;

    private static void AppendPoints(StringBuilder s, string property, List<GridPos> points, int width)
    {
        if (points.Count == 0)
            return;
        s.Append(property);
        foreach (var p in points)
            s.Append('[').Append(Point(p, width)).Append(']');
    }

    public const string PreferredLine = "Preferred line:";

    private static void AppendNote(StringBuilder s, NodeNote? note)
    {
        if (note == null)
            return;
        // The format's values are good for black when positive.
        if (note.Value is { } v)
            s.Append("V[").Append((-v + 0.0).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)).Append(']');
        s.Append(note.Mark switch
        {
            MoveMark.Blunder => "BM[2]",
            MoveMark.Mistake => "BM[1]",
            MoveMark.Dubious => "DO[]",
            MoveMark.Interesting => "IT[]",
            MoveMark.Good => "TE[1]",
            _ => "",
        });
        if (note.Preferred.Count > 0)
            s.Append("C[").Append(Escape($"{PreferredLine} {string.Join(' ', note.Preferred)}")).Append(']');
    }

    private static NodeNote? ReadNote(Node node)
    {
        double? value = null;
        if (node.One("V") is { } v && double.TryParse(v.Trim(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            value = -Math.Clamp(d, -1e6, 1e6);
        var mark = node.One("BM") is { } bm ? (bm.Trim() == "2" ? MoveMark.Blunder : MoveMark.Mistake)
            : node.Has("DO") ? MoveMark.Dubious : node.Has("IT") ? MoveMark.Interesting : node.Has("TE") ? MoveMark.Good : MoveMark.None;
        var preferred = new List<string>();
        foreach (var comment in node.All("C"))
            foreach (var line in comment.Split('\n'))
                if (line.Trim().StartsWith(PreferredLine, StringComparison.Ordinal))
                    preferred = line.Trim()[PreferredLine.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
                        .Where(t => Notation.TryParseTurn(t, out _, out _, out _, out _)).Take(64).ToList();
        return value == null && mark == MoveMark.None && preferred.Count == 0 ? null : new NodeNote(value, mark, preferred);
    }

    private static string Escape(string text) => text.Replace("\\", "\\\\").Replace("]", "\\]");

    /// <summary>True when the text looks like SGF rather than plain notation.</summary>
    public static bool LooksLikeSgf(string text) => Platform.DataFiles.WithoutByteOrderMark(text).TrimStart().StartsWith('(');

    /// <summary>
    /// Reads a record and plays every turn to check it; throws <see cref="RecordException"/> naming the
    /// turn at fault (0 when the fault is not in a turn).
    /// </summary>
    public static GameRecord Read(string text)
    {
        var record = Parse(text);
        HistoryPlayer.Play(record);
        CheckVariations(record);
        return record;
    }

    /// <summary>Reads the record without playing it: the setup and the turns as written.</summary>
    public static GameRecord Parse(string text)
    {
        text = Platform.DataFiles.WithoutByteOrderMark(text);
        if (text.Length > MaxLength)
            throw new RecordException(0, $"the record is too large ({text.Length} characters)");
        var tree = FirstTree(text);
        var nodes = new List<Node>();
        // The main line follows the first variation at every branch; the others are kept by where they leave it.
        var branches = new List<(int node, Tree tree)>();
        for (var t = tree; t != null; t = t.Children.Count > 0 ? t.Children[0] : null)
        {
            nodes.AddRange(t.Nodes);
            for (int k = 1; k < t.Children.Count; k++)
                branches.Add((nodes.Count, t.Children[k]));
        }
        if (nodes.Count == 0)
            throw new RecordException(0, "the record has no nodes");
        var root = nodes[0];
        string? gm = root.One("GM");
        if (gm != "18")
            throw new RecordException(0, gm == null ? "not a game of the Amazons (no GM[18])" : $"not a game of the Amazons (GM[{gm}])");
        int width = Size(root.One("SZ"));

        var record = new GameRecord { Width = width, WhitePlayer = root.One("PW"), BlackPlayer = root.One("PB"), Date = root.One("DT") };
        ReadResult(record, root.One("RE"));
        record.TimeLimit = ReadSeconds(root.One("TM"));
        if (record.TimeLimit != null)
            record.Increment = ReadSeconds(root.One("OT")?.Trim().Split(' ')[0]) ?? 0;
        bool setup = root.Has("AW") || root.Has("AB") || root.Has("AE") || root.Has("AA");
        // Without setup the format's default start applies; its first mover, written B, is white here.
        bool swap = !setup;
        if (setup)
        {
            var white = Points(root.All("AW"), width, "AW");
            var black = Points(root.All("AB"), width, "AB");
            var empty = Points(root.All("AE"), width, "AE").ToHashSet();
            white.RemoveAll(empty.Contains);
            black.RemoveAll(empty.Contains);
            foreach (var p in white)
                if (black.Contains(p) || white.IndexOf(p) != white.LastIndexOf(p))
                    throw new RecordException(0, $"two queens on {Notation.Square(p)} in the setup");
            if (black.Distinct().Count() != black.Count)
                throw new RecordException(0, "two black queens on one square in the setup");
            if (white.Count == 0 || black.Count == 0)
                throw new RecordException(0, $"the setup gives {(white.Count == 0 ? "white" : "black")} no queen");
            var arrows = Points(root.All("AA").Where(v => v.Length > 0), width, "AA");
            arrows.RemoveAll(empty.Contains);
            arrows = arrows.Distinct().ToList();
            if (arrows.FirstOrDefault(a => white.Contains(a) || black.Contains(a)) is { x: > 0 } both)
                throw new RecordException(0, $"a queen and an arrow on {Notation.Square(both)} in the setup");
            record.WhiteQueens = white;
            record.BlackQueens = black;
            record.Arrows = arrows;
        }
        else
        {
            if (width != 10)
                throw new RecordException(0, $"a {width} by {width} record without setup has no known start");
            record.WhiteQueens = DefaultFirst.Select(p => ToSquare(p, width, "setup")).ToList();
            record.BlackQueens = DefaultSecond.Select(p => ToSquare(p, width, "setup")).ToList();
        }

        // Every turn leaves an arrow on an empty square, so no record has more turns than that.
        int maxTurns = width * width - record.WhiteQueens.Count - record.BlackQueens.Count - record.Arrows.Count;
        if (root.All("C").Where(c => !c.TrimStart().StartsWith(PreferredLine, StringComparison.Ordinal)).FirstOrDefault() is { } comment)
            record.Comment = comment.Length > 2000 ? comment[..2000] : comment;
        var moves = new List<(char colour, string value)>();
        // How many moves the main line holds before each of its nodes.
        var movesBefore = new int[nodes.Count + 1];
        for (int i = 0; i < nodes.Count; i++)
        {
            movesBefore[i] = moves.Count;
            if (moves.Count > maxTurns)
                throw new RecordException(moves.Count, $"more turns than the {width} by {width} board has empty squares");
            if (i > 0 && (nodes[i].Has("AW") || nodes[i].Has("AB") || nodes[i].Has("AE") || nodes[i].Has("AA")))
                throw new RecordException(moves.Count + 1, "setup in the middle of the record cannot be played here");
            foreach (char c in "WB")
                foreach (var v in nodes[i].All(c.ToString()))
                    moves.Add((c, v));
            if (ReadSeconds(nodes[i].One("WL")) is { } wl)
                record.WhiteLeft = wl;
            if (ReadSeconds(nodes[i].One("BL")) is { } bl)
                record.BlackLeft = bl;
            // A node's notes belong to the last turn it holds, or to the start before any.
            if (ReadNote(nodes[i]) is { } note)
                record.Notes[moves.Count] = note;
        }
        movesBefore[nodes.Count] = moves.Count;

        // Who starts: PL, or else the first move; colours as written (swapped for the default start).
        char first = root.One("PL") is { } pl ? (pl.Trim().ToUpperInvariant() is "W" or "B" ? pl.Trim().ToUpperInvariant()[0]
            : throw new RecordException(0, $"PL[{pl}] names no side")) : moves.Count > 0 ? moves[0].colour : swap ? 'B' : 'W';
        record.WhiteFirst = (first == 'W') != swap;
        for (int i = 0; i < moves.Count; i++)
            record.Turns.Add(Turn(moves[i], i, first, width));
        ReadVariations(record, branches.Select(b => (movesBefore[b.node], b.tree)), first, width, maxTurns);
        if (swap)
        {
            // The format's B is white here: its result and its players change sides too.
            if (record.WhiteWon is { } w)
                record.WhiteWon = !w;
            (record.WhitePlayer, record.BlackPlayer) = (record.BlackPlayer, record.WhitePlayer);
            (record.WhiteLeft, record.BlackLeft) = (record.BlackLeft, record.WhiteLeft);
            record.SwapNoteSides();
        }
        return record;
    }

    private static RecordedTurn Turn((char colour, string value) move, int i, char first, int width, string where = "")
    {
        var (colour, value) = move;
        char expected = (i % 2 == 0) == (first == 'W') ? 'W' : 'B';
        if (colour != expected)
            throw new RecordException(i + 1, $"{where}{colour}[{value}] moves out of turn: it is {expected}'s turn");
        if (value.Length != 6)
            throw new RecordException(i + 1, $"{where}{colour}[{value}] is not a move of three points");
        return new RecordedTurn(
            ToSquare(value[..2], width, $"{where}{colour}[{value}]", i + 1),
            ToSquare(value[2..4], width, $"{where}{colour}[{value}]", i + 1),
            ToSquare(value[4..], width, $"{where}{colour}[{value}]", i + 1));
    }

    /// <summary>More variations than this are refused: each is played through to be checked.</summary>
    public const int MaxVariations = 1000;

    /// <summary>
    /// The variations of the game trees beside the main line's, each under the line it leaves. A run
    /// of nodes without turns before a branch leaves the branch to the line above.
    /// </summary>
    private static void ReadVariations(GameRecord record, IEnumerable<(int at, Tree tree)> branches, char first, int width, int maxTurns)
    {
        var work = new Queue<(Tree tree, int at, List<RecordVariation> into)>();
        foreach (var (at, tree) in branches)
            work.Enqueue((tree, at, record.Variations));
        int count = 0;
        while (work.Count > 0)
        {
            var (tree, at, into) = work.Dequeue();
            var v = new RecordVariation { At = at };
            for (var t = tree; t != null; t = t.Children.Count > 0 ? t.Children[0] : null)
            {
                foreach (var node in t.Nodes)
                {
                    if (node.Has("AW") || node.Has("AB") || node.Has("AE") || node.Has("AA"))
                        throw new RecordException(at + v.Turns.Count + 1, "setup in a variation cannot be played here");
                    foreach (char c in "WB")
                        foreach (var value in node.All(c.ToString()))
                        {
                            if (at + v.Turns.Count >= maxTurns)
                                throw new RecordException(at + v.Turns.Count + 1, $"a variation has more turns than the {width} by {width} board has empty squares");
                            v.Turns.Add(Turn((c, value), at + v.Turns.Count, first, width, "in a variation: "));
                        }
                }
                for (int k = 1; k < t.Children.Count; k++)
                    work.Enqueue((t.Children[k], at + v.Turns.Count, v.Turns.Count == 0 ? into : v.Variations));
            }
            if (v.Turns.Count == 0)
                continue;
            if (++count > MaxVariations)
                throw new RecordException(0, $"the record has more than {MaxVariations} variations");
            into.Add(v);
        }
        // A variation that leaves a line after its last turn continues nothing it could replace.
        if (BadBranch(record) is { } bad)
            throw new RecordException(bad.At + 1, "a variation leaves its line after the line's last turn");
    }

    /// <summary>Plays every variation's line from the start, naming the first bad turn.</summary>
    private static void CheckVariations(GameRecord record)
    {
        foreach (var (_, line) in record.VariationLines())
        {
            var r = new GameRecord { Width = record.Width, WhiteQueens = record.WhiteQueens, BlackQueens = record.BlackQueens, WhiteFirst = record.WhiteFirst, Turns = line };
            try
            {
                HistoryPlayer.Play(r);
            }
            catch (RecordException e)
            {
                throw new RecordException(e.Turn, $"in a variation: {e.Message}");
            }
        }
    }

    private static void ReadResult(GameRecord record, string? re)
    {
        if (re == null || re.Length < 2 || re[1] != '+' || (re[0] != 'W' && re[0] != 'B'))
            return;
        record.WhiteWon = re[0] == 'W';
        string how = re[2..].Trim().ToUpperInvariant();
        record.Reason = how.StartsWith('R') ? EndReason.Resignation : how.StartsWith('T') ? EndReason.Time : EndReason.Board;
    }

    private static int Size(string? sz)
    {
        if (sz == null)
            return 10;
        var parts = sz.Split(':');
        if (parts.Length > 2 || !parts.All(p => int.TryParse(p.Trim(), out _)))
            throw new RecordException(0, $"SZ[{sz}] is not a board size");
        int w = int.Parse(parts[0].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        if (parts.Length == 2 && int.Parse(parts[1].Trim(), System.Globalization.CultureInfo.InvariantCulture) != w)
            throw new RecordException(0, $"SZ[{sz}]: only square boards are played here");
        // A set-up gives the queens of any size from 4 to 16; a record without one needs a known start.
        if (w < 4 || w > 16)
            throw new RecordException(0, $"a {w} by {w} board cannot be played here (use 4 to 16)");
        return w;
    }

    /// <summary>
    /// The points of a setup property. No list can hold more points than the board has squares, so
    /// the reading stops as soon as one would: a record of repeated rectangles costs no more.
    /// </summary>
    private static List<GridPos> Points(IEnumerable<string> values, int width, string property)
    {
        var result = new List<GridPos>();
        int squares = width * width;
        foreach (var v in values)
        {
            if (result.Count > squares)
                throw new RecordException(0, $"{property} lists more points than the {width} by {width} board has squares");
            // A compressed rectangle "aa:cc" stands for every point inside it.
            if (v.Length == 5 && v[2] == ':')
            {
                var a = ToSquare(v[..2], width, property);
                var b = ToSquare(v[3..], width, property);
                for (int x = Math.Min(a.x, b.x); x <= Math.Max(a.x, b.x); x++)
                    for (int y = Math.Max(a.y, b.y); y >= Math.Min(a.y, b.y); y--)
                        result.Add(new GridPos(x, y));
            }
            else
            {
                result.Add(ToSquare(v, width, property));
            }
        }
        return result;
    }

    private static GridPos ToSquare(string point, int width, string where, int turn = 0)
    {
        int Index(char c) => c is >= 'a' and <= 'z' ? c - 'a' + 1 : c is >= 'A' and <= 'Z' ? c - 'A' + 27 : 0;
        if (point.Length != 2)
            throw new RecordException(turn, $"{where}: '{point}' is not a point");
        int col = Index(point[0]), row = Index(point[1]);
        if (col == 0 || row == 0)
            throw new RecordException(turn, $"{where}: '{point}' is not a point");
        if (col > width || row > width)
            throw new RecordException(turn, $"{where}: point '{point}' is off the {width} by {width} board");
        return new GridPos(col, width - row + 1);
    }

    private sealed class Node
    {
        public readonly List<(string id, string value)> Props = new();
        public bool Has(string id) => Props.Any(p => p.id == id);
        public IEnumerable<string> All(string id) => Props.Where(p => p.id == id).Select(p => p.value);
        public string? One(string id) => Props.FirstOrDefault(p => p.id == id).value;
    }

    /// <summary>A game tree: its run of nodes, then its variations, the first of them the line's own continuation.</summary>
    private sealed class Tree
    {
        public readonly List<Node> Nodes = new();
        public readonly List<Tree> Children = new();
    }

    /// <summary>The first game tree of the text, read without recursion (the nesting is the text's own).</summary>
    private static Tree FirstTree(string text)
    {
        var open = new Stack<Tree>();
        Tree? root = null;
        Node? node = null;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
            }
            else if (c == '(')
            {
                if (open.Count == 0)
                {
                    if (root != null)
                        break;
                    root = new Tree();
                    open.Push(root);
                }
                else
                {
                    var child = new Tree();
                    open.Peek().Children.Add(child);
                    open.Push(child);
                }
                node = null;
                i++;
            }
            else if (c == ')')
            {
                if (open.Count == 0)
                    throw new RecordException(0, "the record is damaged: ')' without '('");
                open.Pop();
                node = null;
                i++;
                if (open.Count == 0)
                    return root!;
            }
            else if (c == ';')
            {
                if (open.Count == 0)
                    throw new RecordException(0, "not an SGF record: a node outside any game tree");
                node = new Node();
                // Nodes after a tree's variations have no place in it; they are read and left out.
                if (open.Peek().Children.Count == 0)
                    open.Peek().Nodes.Add(node);
                i++;
            }
            else if (char.IsAsciiLetter(c))
            {
                if (node == null)
                    throw new RecordException(0, root != null ? "the record is damaged: a property outside any node"
                        : "not an SGF record (it does not start with '(')");
                var id = new StringBuilder();
                while (i < text.Length && char.IsAsciiLetter(text[i]))
                {
                    // Older files may spell identifiers with lower-case letters, which do not count.
                    if (char.IsAsciiLetterUpper(text[i]))
                        id.Append(text[i]);
                    i++;
                }
                int values = 0;
                while (true)
                {
                    while (i < text.Length && char.IsWhiteSpace(text[i]))
                        i++;
                    if (i >= text.Length || text[i] != '[')
                        break;
                    i++;
                    var value = new StringBuilder();
                    while (i < text.Length && text[i] != ']')
                    {
                        if (text[i] == '\\' && i + 1 < text.Length)
                            i++;
                        value.Append(text[i]);
                        i++;
                    }
                    if (i >= text.Length)
                        throw new RecordException(0, "the record is cut short (a value without its ']')");
                    i++;
                    node.Props.Add((id.ToString(), value.ToString()));
                    values++;
                }
                if (values == 0)
                    throw new RecordException(0, $"the record is damaged: property {id} has no value");
            }
            else
            {
                throw new RecordException(0, root != null
                    ? $"the record is damaged: unexpected '{c}'"
                    : "not an SGF record (it does not start with '(')");
            }
        }
        if (root == null)
            throw new RecordException(0, "not an SGF record (it does not start with '(')");
        if (open.Count > 0)
            throw new RecordException(0, "the record is cut short (a game tree without its ')')");
        return root;
    }
}
