using Amazons.Engine;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Records;

namespace Amazons.Analysis;

/// <summary>
/// The match screen's engine view: follows the match's history with its <see cref="MatchAnalysis"/>,
/// estimates the position shown after every turn, undo and redo (a short search on one core, off the
/// frame thread, dropped when the position changes), and runs "Analyse match" position by position
/// on every core but the frame thread's, with progress, time left, Cancel, and the results kept as
/// they come. Everything here runs on the frame thread except the searches it starts.
/// </summary>
public sealed class MatchAnalyser : Component, IFrameDemand
{
    /// <summary>How often a resting window looks at a search running in the background.</summary>
    public const double PollSeconds = 0.1;

    /// <summary>A search off the frame thread ends without a frame to notice: the window looks while one runs.</summary>
    public double SecondsToNextFrame() => _run != null || _bar != null || _quick != null || PositionView is { Done: false } ? PollSeconds : double.PositiveInfinity;

    /// <summary>The controller of the match scene, set by the scene builder.</summary>
    public GameManager? game_manager;
    private GameManager? Match => game_manager;

    /// <summary>The times per turn "Analyse match" offers, in milliseconds.</summary>
    public static readonly int[] TimesPerTurn = { 200, 500, 2000 };
    public int ms_per_turn = 500;
    public bool newest_first = true;
    /// <summary>
    /// The bar's estimate, on one core: none for no estimates between analyses; a time budget for the
    /// quick estimate of <see cref="PositionAnalyser.Estimate"/>, a node budget for a search (tests).
    /// </summary>
    public SearchLimits? bar_limits = SearchLimits.Timed(200, 1);
    /// <summary>When set, the analysis searches with these limits (tests: a node budget).</summary>
    public SearchLimits? analysis_limits;
    /// <summary>The scene offers the engine's view as a lesson (the tutorial), whatever the setting.</summary>
    public bool lesson;
    /// <summary>Whether the analysis is kept beside the saved match.</summary>
    public bool keep_file = true;

    public MatchAnalysis? Analysis { get; private set; }
    /// <summary>The recorded turns, the redo tail included, as the analysis follows them.</summary>
    public GameRecord? Record { get; private set; }
    public bool Running => _run != null;
    public int Done { get; private set; }
    public int Total { get; private set; }
    public float SecondsLeft => Running ? (Total - Done) * ms_per_turn / 1000f : 0;

    private int _historyKey = int.MinValue;
    private (int index, CancellationTokenSource stop, Task<PositionEval> task)? _bar;
    private (Queue<int> queue, CancellationTokenSource stop, GameRecord record, (int index, GameRecord record, Task<PositionEval> task)? current)? _run;
    private bool _loaded;
    // The graph's quick estimates of every position without one, in one piece of work.
    private (CancellationTokenSource stop, Task<List<PositionEval>> task)? _quick;

    /// <summary>The position the board shows: the reviewed one, or the live one (its last whole turn while a turn is half played).</summary>
    public int ShownIndex => Match is { } gm ? (gm.Reviewing ? gm.review_turn : gm.turns) : 0;

    public bool ViewShown => Match is { } gm && EngineViews.Shown(gm, EngineViews.Read(Host.Preferences), lesson);

    /// <summary>The engine's estimate of the position shown, when it has one.</summary>
    public PositionEval? Shown => Match is { review_variation: not null } ? null : Analysis?.At(ShownIndex);

    public bool CanAnalyse => Host.Services.SearchInBackground && Record != null;

    protected internal override void Tick()
    {
        var gm = Match;
        if (gm == null)
            return;
        Follow(gm);
        Collect();
        if (ViewShown && !Running)
            UpdateBar(gm);
        else
            StopBar();
        if (Hud.AnalysisPanel.Wanted(gm, this) && !Running && _bar == null)
            EstimateAll(gm);
        // The engine's lines belong to the position they were found for: a queen moved, another
        // position reviewed or a variation stepped through ends them.
        if (PositionView is { } pv && ((gm.Reviewing ? gm.review_variation != null : gm.moved_an_amazon) || ShownIndex != pv.Index || !ViewShown))
            StopPositionAnalysis();
        // A queen taken up on the live board shows the board itself again, the lines kept.
        else if (PositionView is { Line: >= 0 } stepped && !gm.Reviewing && gm.piece_selected != null)
            stepped.Line = -1;
        // The bar and the graph's panel hide themselves only through here: a hidden object does not tick.
        Show(Scenes.AnalysisHudBuilder.BarName, Hud.EvaluationBar.Wanted(gm, this));
        Show(Scenes.AnalysisHudBuilder.PanelName, Hud.AnalysisPanel.Wanted(gm, this));
    }

    /// <summary>"Analyse this position": the best turns of the position reviewed, deepening until it changes.</summary>
    public sealed class PositionLines : IDisposable
    {
        public int Index;
        public bool WhiteToMove;
        public CancellationTokenSource Stop = new();
        private CandidateDepth? _latest;
        /// <summary>The deepest depth finished so far (written by the search's thread).</summary>
        public CandidateDepth? Latest { get => Volatile.Read(ref _latest); set => Volatile.Write(ref _latest, value); }
        public Task? Search;
        public bool Done => Search is { IsCompleted: true };
        /// <summary>The line being stepped through on the board, and how many of its turns show.</summary>
        public int Line = -1, Steps;

        public void Dispose() => Stop.Dispose();
    }

    /// <summary>How many candidates "Analyse this position" shows.</summary>
    public const int PositionCandidates = 3;
    /// <summary>When set, "Analyse this position" searches with these limits (tests: a node budget).</summary>
    public SearchLimits? position_limits;
    public PositionLines? PositionView { get; private set; }

    /// <summary>
    /// Whether "Analyse this position" may start where the engine's view may show: a position of
    /// the main line reviewed, or the live one between turns while the computer is not thinking.
    /// </summary>
    public bool CanAnalysePosition => Match is { review_variation: null } gm && (gm.Reviewing || (!gm.moved_an_amazon && !gm.ComputerThinking)) && ViewShown && Host.Services.SearchInBackground && Record != null && !Running;

    /// <summary>"Analyse this position", or stops it.</summary>
    public void TogglePositionAnalysis()
    {
        if (PositionView != null)
        {
            StopPositionAnalysis();
            return;
        }
        if (!CanAnalysePosition)
            return;
        int index = ShownIndex;
        var board = PositionAnalyser.Board(PositionAnalyser.Copy(Record!), index);
        var view = new PositionLines { Index = index, WhiteToMove = board.WhiteToMove };
        var limits = position_limits ?? new SearchLimits { Threads = Host.Services.ExpertThreads, MaxDepth = 15 };
        view.Search = Host.Services.Background.Run(token => CandidateSearch.Run(board, Array.Empty<Engine.EngineTurn>(), PositionAnalyser.FirstDepth(index),
            limits, d => view.Latest = d, Math.Max(PositionCandidates, CandidateSearch.Width), null, token), view.Stop.Token);
        PositionView = view;
    }

    public void StopPositionAnalysis()
    {
        if (PositionView is { } v)
        {
            v.Stop.Cancel();
            // A search still running reads its token; its source goes with it.
            if (v.Done)
                v.Dispose();
            PositionView = null;
        }
    }

    /// <summary>A click on a candidate's line: one more of its turns on the board each time, round again after the last.</summary>
    public void StepLine(int line)
    {
        if (PositionView is not { Latest: { } d } v || line < 0 || line >= Math.Min(PositionCandidates, d.Ranked.Count))
            return;
        int length = d.Ranked[line].Line.Count;
        v.Steps = v.Line == line ? v.Steps % Math.Max(1, length) + 1 : 1;
        v.Line = line;
    }

    private void Show(string name, bool on)
    {
        if (Scene.Find(name) is { } go && go.ActiveSelf != on)
            go.SetActive(on);
    }

    private static int HistoryKey(GameManager gm)
    {
        var h = new HashCode();
        h.Add(gm.width);
        h.Add(gm.RecordedTurns);
        foreach (var m in gm.past_moves)
        {
            h.Add(m.from_pos);
            h.Add(m.to_pos);
        }
        foreach (var f in gm.past_fires_positions)
            h.Add(f.pos);
        return h.ToHashCode();
    }

    private void Follow(GameManager gm)
    {
        int key = HistoryKey(gm);
        if (key == _historyKey && Record != null)
            return;
        _historyKey = key;
        Record = MatchRecord.Upto(gm, gm.RecordedTurns);
        if (!_loaded)
        {
            // A resumed match brings the analysis kept beside it.
            _loaded = true;
            Analysis = keep_file ? SavedMatchKeeper.Of(Host).LoadAnalysis() : null;
        }
        if (Analysis == null)
            Analysis = MatchAnalysis.For(Record);
        else
            Analysis.Follow(Record);
        StopBar();
        StopQuick();
        StopPositionAnalysis();
        if (_run != null)
            Restart();
    }

    private void UpdateBar(GameManager gm)
    {
        int index = ShownIndex;
        // A variation's positions are not the match's: the analysis has nothing to say of them.
        if (gm.review_variation != null || Analysis == null || Record == null || Analysis.At(index) != null || !Host.Services.SearchInBackground || bar_limits == null)
        {
            StopBar();
            return;
        }
        if (_bar is { } b && b.index == index)
            return;
        StopBar();
        // The computer's turn and the hint have every core they asked for; the estimate waits for them.
        if (gm.ComputerThinking || gm.HintThinking)
            return;
        var record = PositionAnalyser.Copy(Record);
        var limits = bar_limits;
        var stop = new CancellationTokenSource();
        var task = Host.Services.Background.Run(token => Quick(limits.Nodes is { } ? PositionAnalyser.Evaluate(record, index, limits, token)
            : PositionAnalyser.Estimate(record, index, token)), stop.Token);
        _bar = (index, stop, task);
    }

    /// <summary>
    /// Gives the graph a quick estimate of every position that has none yet (a few milliseconds
    /// each on one core), so it shows the whole match before any analysis; analysed positions
    /// replace them as they come.
    /// </summary>
    private void EstimateAll(GameManager gm)
    {
        if (_quick != null || Analysis == null || Record == null || !Host.Services.SearchInBackground || gm.ComputerThinking || gm.HintThinking)
            return;
        var missing = Enumerable.Range(0, Analysis.turns.Count + 1).Where(i => Analysis.At(i) == null).ToList();
        if (missing.Count == 0)
            return;
        var record = PositionAnalyser.Copy(Record);
        var stop = new CancellationTokenSource();
        var task = Host.Services.Background.Run(token => missing.Select(i => Quick(PositionAnalyser.Estimate(record, i, token))).ToList(), stop.Token);
        _quick = (stop, task);
    }

    private void StopQuick()
    {
        if (_quick is { } q)
        {
            q.stop.Cancel();
            _quick = null;
        }
    }

    // A short estimate never takes the place of the analysis proper.
    private static PositionEval Quick(PositionEval e)
    {
        e.ms = 0;
        return e;
    }

    private void StopBar()
    {
        if (_bar is { } b)
        {
            b.stop.Cancel();
            _bar = null;
        }
    }

    private void Collect()
    {
        if (_quick is { } q && q.task.IsCompleted)
        {
            _quick = null;
            q.stop.Dispose();
            // Estimates of a history since changed were dropped with it (Follow stops this work).
            if (q.task.IsCompletedSuccessfully && Analysis != null)
                foreach (var e in q.task.Result)
                    if (Analysis.At(e.index) == null)
                        Analysis.Add(e);
        }
        if (_bar is { } b && b.task.IsCompleted)
        {
            _bar = null;
            b.stop.Dispose();
            if (b.task.IsCompletedSuccessfully && b.task.Result is { } e)
                Analysis?.Add(e);
        }
        if (_run is not { } run || run.current is not { } current || !current.task.IsCompleted)
            return;
        if (current.task.IsCompletedSuccessfully)
        {
            // A turn played or taken back meanwhile may have changed the position searched.
            if (Analysis != null && Analysis.Holds(current.record, current.index))
            {
                Analysis.Add(current.task.Result);
                // Kept after every turn, so a run cut short keeps what it found.
                Save();
            }
            Done++;
        }
        else if (current.task.Exception is { } failed)
        {
            Host.App.Log($"analysis of position {current.index} failed: {failed.InnerException?.Message}");
            Done++;
        }
        _run = run with { current = null };
        Next();
    }

    /// <summary>"Analyse match", or "Cancel" while it runs.</summary>
    public void ToggleAnalysis()
    {
        if (Running)
            CancelAnalysis();
        else
            StartAnalysis();
    }

    public void StartAnalysis()
    {
        if (Running || !CanAnalyse)
            return;
        StopBar();
        StopQuick();
        StopPositionAnalysis();
        _run = (new Queue<int>(), new CancellationTokenSource(), Record!, null);
        Restart();
    }

    /// <summary>Stops the analysis; what it found so far stays.</summary>
    public void CancelAnalysis()
    {
        if (_run is not { } run)
            return;
        run.stop.Cancel();
        _run = null;
        Save();
    }

    private void Restart()
    {
        if (_run is not { } run || Analysis == null || Record == null)
            return;
        var missing = Analysis.Missing(ms_per_turn, newest_first);
        Done = 0;
        Total = missing.Count;
        _run = run with { queue = new Queue<int>(missing), record = PositionAnalyser.Copy(Record) };
        if (run.current == null)
            Next();
    }

    private void Next()
    {
        if (_run is not { } run || run.current != null)
            return;
        if (run.queue.Count == 0)
        {
            run.stop.Dispose();
            _run = null;
            Save();
            return;
        }
        int index = run.queue.Dequeue();
        var record = run.record;
        int ms = ms_per_turn;
        var limits = analysis_limits ?? SearchLimits.Timed(ms, Host.Services.ExpertThreads);
        var task = Host.Services.Background.Run(token =>
        {
            var e = PositionAnalyser.Evaluate(record, index, limits, Expert.TableFor(limits.Threads), token);
            // Kept as a search of the time per turn asked for, whatever budget ran it.
            e.ms = ms;
            return e;
        }, run.stop.Token);
        _run = run with { current = (index, record, task) };
    }

    /// <summary>Cycles the time per turn: 0.2, 0.5, 2 s.</summary>
    public void NextTime()
    {
        int i = Array.IndexOf(TimesPerTurn, ms_per_turn);
        ms_per_turn = TimesPerTurn[(i + 1) % TimesPerTurn.Length];
    }

    public void ToggleOrder() => newest_first = !newest_first;

    private void Save()
    {
        if (keep_file && Analysis != null && Analysis.positions.Count > 0)
            SavedMatchKeeper.Of(Host).SaveAnalysis(Analysis);
    }

    protected internal override void OnDestroy()
    {
        StopBar();
        StopQuick();
        StopPositionAnalysis();
        if (_run is { } run)
            run.stop.Cancel();
        _run = null;
        Save();
    }
}
