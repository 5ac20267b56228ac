using Amazons.Engine;
using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>
/// The puzzle screen's side of the match: sets the puzzle's position on the board (queens, arrows,
/// white to move), judges each of the player's turns (the first against the proved winning turns,
/// later ones by the solver), answers a right turn with the defence the solver finds hardest to
/// beat, and says when a turn is wrong, offering "Try again" or "Show the solution". Progress goes
/// to puzzles.json after every puzzle tried.
/// </summary>
public sealed class PuzzlePlay : Component
{
    /// <summary>The shipped set, read once.</summary>
    private static readonly Lazy<IReadOnlyList<GameRecord>> Shipped = new(() => Puzzles.Read(Puzzles.Shipped()).puzzles);
    /// <summary>How long the solver may take over one judgement on the frame thread (these boards are small).</summary>
    public TimeSpan proof_limit = TimeSpan.FromSeconds(3);

    public Label title = null!, status = null!, progress_label = null!;
    public GameObject wrong_panel = null!;
    public Label wrong_text = null!;

    public IReadOnlyList<GameRecord> puzzles = Array.Empty<GameRecord>();
    public int index;
    public PuzzleProgress progress = new();
    /// <summary>The puzzle is over: solved, or its solution shown.</summary>
    public bool finished;
    public bool solved;

    /// <summary>The match the puzzle is played in, set by the scene builder.</summary>
    public GameManager? game_manager;
    private GameManager? _gm;
    private int _turnsSeen;
    private bool _counted;

    public GameRecord? Current => index < puzzles.Count ? puzzles[index] : null;

    protected internal override void Awake()
    {
        puzzles = Shipped.Value;
        progress = PuzzleProgress.Read(Host);
        index = puzzles.Count == 0 ? 0 : progress.Data.current % puzzles.Count;
        _gm = game_manager;
        SetUp();
    }

    /// <summary>The puzzle's position on a fresh match: the standard queens moved to its squares, its arrows placed.</summary>
    private void SetUp()
    {
        var gm = _gm;
        var p = Current;
        finished = solved = _counted = false;
        if (gm == null || p == null)
        {
            if (title != null)
                title.Text = "No puzzles here";
            return;
        }
        BoardPlacement.Place(gm, p);
        _turnsSeen = gm.turns;
        ShowText();
    }

    private void ShowText()
    {
        var p = Current;
        if (p == null)
            return;
        string id = PuzzleProgress.IdOf(p);
        title.Text = finished && solved ? "Solved!" : "White to play and win";
        int grade = Puzzles.GradeIn(p);
        int solvedCount = puzzles.Count(q => progress.Solved(PuzzleProgress.IdOf(q)));
        var byGrade = Enumerable.Range(1, Puzzles.MaxGrade)
            .Select(g => (g, all: puzzles.Count(q => Puzzles.GradeIn(q) == g), done: puzzles.Count(q => Puzzles.GradeIn(q) == g && progress.Solved(PuzzleProgress.IdOf(q)))))
            .Where(x => x.all > 0).Select(x => $"grade {x.g}: {x.done}/{x.all}");
        progress_label.Text = $"Puzzle {index + 1} of {puzzles.Count} · grade {grade} of {Puzzles.MaxGrade}"
            + (progress.Solved(id) ? " · solved" : progress.Tried(id) > 0 ? $" · tried {progress.Tried(id)}×" : "")
            + $"\nSolved {solvedCount} of {puzzles.Count} ({string.Join(", ", byGrade)})";
    }

    protected internal override void Tick()
    {
        var gm = _gm;
        if (gm == null || Current == null || finished || wrong_panel.ActiveSelf)
            return;
        if (gm.turns > _turnsSeen && !gm.moved_an_amazon)
        {
            var turn = gm.PlayedTurn(gm.turns - 1);
            _turnsSeen = gm.turns;
            // The player plays white; black's turns are the defence's own.
            if (turn is { } t && !gm.whites_turn)
                Judge(gm, t);
        }
        else if (gm.turns < _turnsSeen)
        {
            _turnsSeen = gm.turns;
        }
    }

    private void Judge(GameManager gm, RecordedTurn turn)
    {
        var p = Current!;
        bool right;
        var board = EngineBoard.FromLists(gm.pieces, gm.fires, gm.dimensions, gm.whites_turn);
        if (gm.turns == 1)
        {
            right = Puzzles.WinningTurns(p).Any(w => w == turn);
        }
        else
        {
            // Later turns are judged by the solver: black to move must be lost.
            var proof = ProofSearch.Solve(board, proof_limit);
            right = proof.MoverWins == false || !board.SideCanMove(false);
        }
        if (!right)
        {
            Count();
            wrong_text.Text = $"{turn} does not win: black has a way out.";
            wrong_panel.SetActive(true);
            return;
        }
        if (!board.SideCanMove(false) || new Endgame(board).MoverWins(board, 20_000) == false)
        {
            Finish(solved: true);
            status.Text = $"{turn} wins: black is lost.";
            return;
        }
        var reply = Defence(board);
        status.Text = reply == null ? $"{turn} — black has no reply." : $"{turn} is right. Black answers {reply}.";
        if (reply is { } r)
            gm.PlayWholeTurn(r);
        _turnsSeen = gm.turns;
        if (gm.game_ended)
            Finish(solved: gm.end_result == EndResult.WhiteWon);
    }

    /// <summary>
    /// Black's reply: every one loses, so the best defence is the one whose win takes the solver
    /// longest to prove, or that it cannot prove in time.
    /// </summary>
    private RecordedTurn? Defence(EngineBoard board)
    {
        EngineTurn? best = null;
        long most = -1;
        var b = board.Clone();
        var turns = b.AllTurns();
        var each = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond * 20, proof_limit.Ticks / Math.Max(1, turns.Count)));
        foreach (var t in turns)
        {
            b.Make(t);
            var proof = ProofSearch.Solve(b, each);
            b.Unmake(t);
            long effort = proof.MoverWins == true ? proof.Nodes : long.MaxValue;
            if (effort > most)
                (best, most) = (t, effort);
        }
        return best is { } e ? new RecordedTurn(e.FromCell, e.ToCell, e.ArrowCell) : null;
    }

    private void Count()
    {
        if (_counted)
            return;
        _counted = true;
        progress.Try(PuzzleProgress.IdOf(Current!));
        progress.Write(Host);
    }

    private void Finish(bool solved)
    {
        Count();
        finished = true;
        this.solved = solved;
        if (solved)
            progress.Solve(PuzzleProgress.IdOf(Current!));
        progress.Write(Host);
        ShowText();
    }

    /// <summary>Takes the wrong turn back; the player tries again from the puzzle's position.</summary>
    public void TryAgain()
    {
        wrong_panel.SetActive(false);
        Restart();
        status.Text = "Try again: white to play and win.";
    }

    /// <summary>Sets the puzzle up again and plays its winning first turn.</summary>
    public void ShowSolution()
    {
        wrong_panel.SetActive(false);
        Restart();
        var p = Current;
        if (p == null || _gm == null)
            return;
        var winning = Puzzles.WinningTurns(p);
        _gm.PlayWholeTurn(winning[0]);
        _turnsSeen = _gm.turns;
        Finish(solved: false);
        title.Text = "The solution";
        status.Text = winning.Count == 1 ? $"The winning turn: {winning[0]}" : $"The winning turns: {string.Join(", ", winning)}";
    }

    private void Restart()
    {
        bool keepCount = _counted;
        SetUp();
        _counted = keepCount;
    }

    public void Next() => Move(1);

    public void Previous() => Move(-1);

    private void Move(int by)
    {
        if (puzzles.Count == 0)
            return;
        wrong_panel.SetActive(false);
        index = ((index + by) % puzzles.Count + puzzles.Count) % puzzles.Count;
        progress.Data.current = index;
        progress.Write(Host);
        SetUp();
        status.Text = "";
    }

    public void GoHome() => Host.LoadScene("Home");
}
