using Amazons.Analysis;
using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.View;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The match screen's engine view: the analyser, the territory map, the evaluation bar, and the graph's panel.</summary>
internal static class AnalysisHudBuilder
{
    public const string BarName = "Evaluation bar", PanelName = "Analysis panel", GraphName = "Evaluation graph";
    public static readonly Vec2 PanelPortrait = new(1040, 230);
    public const string LegendName = "Territory legend";
    /// <summary>The legend's entries in order: the name part of each object, and its text.</summary>
    public static readonly (string key, string text)[] Legend = { ("white", "White's"), ("black", "Black's"), ("shared", "Shared") };

    public static void Build(Scene scene, bool lesson)
    {
        var analyser = scene.CreateObject("Match analyser").AddComponent(new MatchAnalyser { lesson = lesson, keep_file = !lesson });
        var territory = scene.CreateObject("Territory map").AddComponent<TerritoryView>();
        // The map's key, below the board while the map shows.
        var legend = Panel(scene, LegendName, null, new Vec2(0, 0), new Vec2(600, 40), Rgba.Hex(0x000000, 0), 0);
        foreach (var (key, text) in Legend)
        {
            var swatch = Panel(scene, $"{LegendName} {key} swatch", legend, new Vec2(0, 0), new Vec2(24, 24), Rgba.White, 4);
            Border(swatch, Theme.TextDim.WithAlpha(0.8f), 1);
            Label(scene, $"{LegendName} {key}", legend, new Vec2(0, 0), new Vec2(150, 40), text, 24, Theme.Text, TextAlign.Left);
            territory.legend_swatches.Add(swatch.GetComponent<Panel>()!);
        }
        territory.legend = legend;
        legend.SetActive(false);

        var bar = Panel(scene, BarName, null, new Vec2(0, 0), new Vec2(24, 800), Rgba.Hex(0x10141E), 6);
        Border(bar, Theme.TextDim.WithAlpha(0.6f), 2);
        var white = Panel(scene, "Evaluation bar white", bar, new Vec2(0, 0), new Vec2(24, 400), Rgba.Hex(0xF2EAD3), 6);
        var box = Panel(scene, "Evaluation bar value box", bar, new Vec2(0, 0), new Vec2(170, 54), Theme.PanelRaised, 14);
        Border(box, Theme.TextDim, 2);
        var value = Label(scene, "Evaluation bar value", box, new Vec2(0, 0), new Vec2(160, 50), "", 32, Theme.Text);
        box.SetActive(false);
        // A click on the bar analyses the position on the board, the live one included.
        bar.AddComponent(new Button
        {
            OnClick = analyser.TogglePositionAnalysis,
            Tooltip = "Analyse this position: the engine's three best turns here, deepening until a turn is played",
        });
        bar.AddComponent(new EvaluationBar { white_part = white.GetComponent<Panel>()!, value_label = value, value_box = box });

        // Opaque: the panel lies over a side's panel, whose clock must not show through.
        var panel = Panel(scene, PanelName, null, new Vec2(0, 0), PanelPortrait, Theme.PanelRaised, 22);
        Border(panel, Theme.TextDim.WithAlpha(0.7f), 2);
        var graph = Panel(scene, GraphName, panel, new Vec2(0, 30), new Vec2(1000, 150), Theme.PanelFill, 8);
        // The graph takes the clicks on it, so they never reach the board beneath.
        graph.AddComponent<Button>();
        Panel(scene, "Graph middle line", graph, new Vec2(0, 0), new Vec2(1000, 2), Theme.TextDim.WithAlpha(0.7f), 0);
        var graphView = graph.AddComponent<EvaluationGraph>();
        // On the panel, not the graph, so the graph's columns never cover it.
        var note = Label(scene, "Graph note", panel, new Vec2(0, 0), new Vec2(330, 30), EvaluationGraph.QuickNote, 22, Theme.TextDim, TextAlign.Left);
        note.gameObject.SetActive(false);
        graphView.note = note;
        var position = TextButton(scene, "Analyse position button", panel, new Vec2(0, 0), new Vec2(270, 36), AnalysisPanel.AnalysePosition,
            analyser.TogglePositionAnalysis, Theme.ButtonFill, 22);
        position.Tooltip = "The engine's three best turns here, with their scores and lines, deepening until the position changes";
        var hud = new AnalysisPanel();
        var analyse = TextButton(scene, "Analyse match button", panel, new Vec2(0, 0), new Vec2(230, 52), AnalysisPanel.Analyse, hud.Toggle, Theme.Accent.WithAlpha(0.9f), 28);
        hud.analyse_button = analyse;
        hud.analyse_text = scene.Find("Analyse match button text")!.GetComponent<Label>()!;
        TextButton(scene, "Analysis time button", panel, new Vec2(0, 0), new Vec2(150, 52), "0.5 s a turn", hud.NextTime, Theme.ButtonFill, 26).Tooltip = "The engine's time for each turn: 0.2, 0.5 or 2 s";
        hud.time_text = scene.Find("Analysis time button text")!.GetComponent<Label>()!;
        TextButton(scene, "Analysis order button", panel, new Vec2(0, 0), new Vec2(170, 52), "Newest first", hud.ToggleOrder, Theme.ButtonFill, 26).Tooltip = "Which end of the match is analysed first";
        hud.order_text = scene.Find("Analysis order button text")!.GetComponent<Label>()!;
        var track = Panel(scene, "Analysis progress", panel, new Vec2(0, 0), new Vec2(300, 40), Theme.PanelFill, 10);
        var fill = Panel(scene, "Analysis progress fill", track, new Vec2(0, 0), new Vec2(0, 40), Theme.Accent.WithAlpha(0.8f), 10);
        hud.progress_track = track.GetComponent<UiRect>()!;
        hud.progress_fill = fill.GetComponent<UiRect>()!;
        hud.progress_text = Label(scene, "Analysis progress text", track, new Vec2(0, 0), new Vec2(300, 40), "", 24, Theme.Text);
        // Made last, so it is drawn over the panel's row.
        // "Analyse this position": its three best turns over the whole panel while it runs.
        var lines = Panel(scene, "Position lines", panel, new Vec2(0, 0), new Vec2(1000, 210), Theme.PanelRaised, 8);
        for (int i = 0; i < MatchAnalyser.PositionCandidates; i++)
        {
            int line = i;
            var row = TextButton(scene, $"Position line {i + 1}", lines, new Vec2(0, 50 - 50 * i), new Vec2(990, 46), "", () => analyser.StepLine(line), Theme.ButtonFill, 24);
            row.Tooltip = "Shows one more turn of this line on the board at each click";
        }
        TextButton(scene, "Position lines stop", lines, new Vec2(0, 0), new Vec2(300, 40), AnalysisPanel.StopPosition,
            analyser.StopPositionAnalysis, Theme.ButtonFill, 22);
        lines.SetActive(false);
        panel.AddComponent(hud);
        panel.SetActive(false);
    }

    /// <summary>Places the bar and the panel for the layout: the bar beside (landscape) or above (portrait) the board.</summary>
    public static void Arrange(Scene scene, MatchLayout l, int width, Action<string, float, float, Vec2?> put, float panelX, float panelY, float panelW, float panelH, float legendBottom, float legendTop)
    {
        var board = l.Board;
        if (scene.Find(BarName)?.GetComponent<EvaluationBar>() is { } bar)
        {
            bar.vertical = l.Landscape;
            float squares = l.SquaresSide(width);
            if (l.Landscape)
                put(BarName, board.Right + MatchLayout.Margin / 2, board.CentreY, new Vec2(22, squares));
            else
                put(BarName, board.CentreX, board.Top + 30, new Vec2(squares, 24));
            if (bar.white_part.gameObject.GetComponent<UiRect>() is { } part)
                part.Size = bar.vertical ? new Vec2(22, part.Size.y) : new Vec2(part.Size.x, 24);
        }
        put(PanelName, panelX, panelY, new Vec2(panelW, panelH));
        ArrangeLegend(scene, l, put, legendBottom, legendTop);
        void Child(string name, float x, float y, float w, float h)
        {
            if (scene.Find(name)?.GetComponent<UiRect>() is { } r)
            {
                r.Position = new Vec2(x, y);
                r.Size = new Vec2(w, h);
            }
            // A button's text keeps to the button, so a narrower button never spills its caption.
            if (scene.Find(name + " text")?.GetComponent<UiRect>() is { } t)
                t.Size = new Vec2(w - 8, h);
        }
        float inner = panelW - 28;
        // The note and "Analyse this position" keep a strip above the graph, where no column reaches.
        const float strip = 40;
        float graphH = panelH - 82 - strip;
        float stripTop = panelH / 2 - 8;
        Child(GraphName, 0, stripTop - strip - graphH / 2, inner, graphH);
        Child("Graph middle line", 0, 0, inner, 2);
        Child("Graph note", -inner / 2 + 173, stripTop - strip / 2, 330, 30);
        Child("Analyse position button", inner / 2 - 140, stripTop - strip / 2, 270, 36);
        float linesH = panelH - 16, rowsH = linesH - 52;
        Child("Position lines", 0, 0, inner, linesH);
        for (int i = 0; i < MatchAnalyser.PositionCandidates; i++)
            Child($"Position line {i + 1}", 0, linesH / 2 - 4 - (i + 0.5f) * rowsH / MatchAnalyser.PositionCandidates, inner - 8, rowsH / MatchAnalyser.PositionCandidates - 4);
        Child("Position lines stop", inner / 2 - 154, -linesH / 2 + 24, 300, 40);
        float rowY = -panelH / 2 + 36;
        // A narrow column (a 4:3 window) takes the short captions and narrower buttons, so the
        // progress keeps room for its text.
        bool compact = inner < CompactBelow;
        if (scene.Find(PanelName)?.GetComponent<AnalysisPanel>() is { } hud)
            hud.compact = compact;
        float[] widths = compact ? new[] { 170f, 80, 100 } : new[] { 230f, 150, 170 };
        string[] names = { "Analyse match button", "Analysis time button", "Analysis order button" };
        const float gap = 10;
        float x = -inner / 2;
        for (int i = 0; i < names.Length; i++)
        {
            Child(names[i], x + widths[i] / 2, rowY, widths[i], 52);
            x += widths[i] + gap;
        }
        float trackW = Math.Max(120, inner / 2 - x);
        Child("Analysis progress", inner / 2 - trackW / 2, rowY, trackW, 40);
        Child("Analysis progress text", 0, 0, trackW - 8, 40);
    }

    /// <summary>
    /// The legend in the free strip under the board (between <paramref name="bottom"/> and
    /// <paramref name="top"/>, canvas units), as wide as the board: a swatch and its word in each third.
    /// </summary>
    private static void ArrangeLegend(Scene scene, MatchLayout l, Action<string, float, float, Vec2?> put, float bottom, float top)
    {
        var board = l.Board;
        float h = Math.Clamp(top - bottom - 6, 1, 44);
        float w = board.W;
        put(LegendName, board.CentreX, (bottom + top) / 2, new Vec2(w, h));
        float third = w / Legend.Length, swatch = Math.Min(h * 0.7f, 28);
        for (int i = 0; i < Legend.Length; i++)
        {
            float left = -w / 2 + third * i + third * 0.12f;
            if (scene.Find($"{LegendName} {Legend[i].key} swatch")?.GetComponent<UiRect>() is { } s)
            {
                s.Position = new Vec2(left + swatch / 2, 0);
                s.Size = new Vec2(swatch, swatch);
            }
            float textW = third * 0.88f - swatch - 10;
            if (scene.Find($"{LegendName} {Legend[i].key}") is { } go)
            {
                if (go.GetComponent<UiRect>() is { } r)
                {
                    r.Position = new Vec2(left + swatch + 10 + textW / 2, 0);
                    r.Size = new Vec2(textW, h);
                }
                if (go.GetComponent<Label>() is { } label)
                    label.FontSize = Math.Min(26, h * 0.62f);
            }
        }
    }

    /// <summary>Below this inner width (reference units) the panel's row takes its short captions.</summary>
    public const float CompactBelow = 720;
}
