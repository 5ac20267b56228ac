using System.Globalization;
using Amazons.Analysis;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Hud;

/// <summary>
/// The panel of the evaluation graph and "Analyse match", shown after the match and during a review
/// where the engine's view is allowed: the time per turn, the order, a progress bar with the time
/// left, and Cancel while it runs.
/// </summary>
public sealed class AnalysisPanel : Component
{
    public Label analyse_text = null!;
    public Label time_text = null!;
    public Label order_text = null!;
    public Label progress_text = null!;
    public UiRect progress_track = null!;
    /// <summary>The match screen's analyser, set by the scene builder.</summary>
    public MatchAnalyser? analyser;
    public UiRect progress_fill = null!;
    public Button analyse_button = null!;
    /// <summary>Short captions for a narrow panel: set by the layout.</summary>
    public bool compact;

    public const string Analyse = "Analyse match", Cancel = "Cancel";
    public const string AnalysePosition = "Analyse this position", StopPosition = "Stop: back to the graph";

    /// <summary>Whether the panel shows now: the end screen, a review or the live position's analysis, and the engine's view allowed.</summary>
    public static bool Wanted(GameManager gm, MatchAnalyser analyser) =>
        analyser.ViewShown && (((gm.game_ended || gm.Reviewing) && gm.RecordedTurns > 0) || analyser.PositionView != null);

    protected internal override void Tick()
    {
        var analyser = this.analyser;
        if (analyser == null)
            return;
        analyse_text.Text = analyser.Running ? Cancel : Analyse;
        analyse_button.Interactable = analyser.CanAnalyse;
        string seconds = string.Create(CultureInfo.InvariantCulture, $"{analyser.ms_per_turn / 1000.0:0.#} s");
        time_text.Text = compact ? seconds : seconds + " a turn";
        order_text.Text = (analyser.newest_first ? "Newest" : "Oldest") + (compact ? "" : " first");
        var a = analyser.Analysis;
        // One count before, during and after a run: turns with a verdict (the bar's quick estimates give none).
        int known = a?.TurnsAnalysed() ?? 0, total = a?.turns.Count ?? 0;
        float fraction = analyser.Running && total > 0 ? (float)known / total : 0;
        var track = progress_track.Size;
        progress_fill.Size = new Vec2(Math.Max(0, track.x * fraction), track.y);
        progress_fill.Position = new Vec2(-track.x / 2 + progress_fill.Size.x / 2, 0);
        progress_fill.gameObject.SetActive(analyser.Running);
        string count = a == null ? "" : $"{known} of {total}{(compact ? "" : " turns")} analysed";
        ShowPositionLines(analyser);
        progress_text.Text = analyser.Running ? $"{count} · {Math.Ceiling(analyser.SecondsLeft):0} s left" : count;
    }

    /// <summary>The position's best turns, each with its score (white's side), its line and the depth, while "Analyse this position" runs.</summary>
    private void ShowPositionLines(MatchAnalyser analyser)
    {
        var view = analyser.PositionView;
        if (Scene.Find("Analyse position button") is { } button)
        {
            button.SetActive(view == null && analyser.CanAnalysePosition);
        }
        if (Scene.Find("Position lines") is not { } lines)
            return;
        lines.SetActive(view != null);
        if (view == null)
            return;
        var found = view.Latest;
        for (int i = 0; i < MatchAnalyser.PositionCandidates; i++)
        {
            if (Scene.Find($"Position line {i + 1} text")?.GetComponent<Label>() is not { } row)
                continue;
            if (found == null || i >= found.Ranked.Count)
            {
                row.Text = i == 0 ? "Searching…" : "";
                continue;
            }
            var c = found.Ranked[i];
            int white = view.WhiteToMove ? c.Score : -c.Score;
            string steps = view.Line == i ? $" ({view.Steps} of {c.Line.Count} shown)" : "";
            row.Text = $"{i + 1}. {Scores.Shown(white)}  {string.Join(' ', c.Line)}  · depth {found.Depth}{steps}";
        }
    }

    public void Toggle() => analyser?.ToggleAnalysis();
    public void NextTime() => analyser?.NextTime();
    public void ToggleOrder() => analyser?.ToggleOrder();
}
