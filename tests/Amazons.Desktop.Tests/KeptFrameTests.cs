namespace Amazons.Desktop.Tests;

/// <summary>
/// The frame kept between frames, with only what changed drawn again, shows the same picture as
/// drawing every frame whole: over walks through the screens, every frame is compared pixel by pixel.
/// </summary>
[Collection(DisplayCollection.Name)]
public class KeptFrameTests
{
    private readonly VirtualDisplay _display;

    public KeptFrameTests(VirtualDisplay display) => _display = display;

    /// <summary>
    /// Scripts that walk through screens and changes, each marked after a change that redraws a part:
    /// a selected queen's dots, a slide, an arrow, undo, a hovered button and its tooltip, the
    /// board turned, the move list, a question over the match, the settings, and a resize.
    /// </summary>
    public static TheoryData<string, int, int, string> Walks => new()
    {
        {
            // The computer's reply and the hint come from other threads, between any two frames.
            "against the computer", 960, 600,
            "frames 3; button Computer button; frames 3; button Strength: Easy; frames 2; button Start button; frames 4; " +
            "cell 3 1; cell 3 5; cell 6 5; frames 150; mark replied; button Hint button; frames 90; mark hinted; button Undo button; frames 40; mark end of walk; quit"
        },
        {
            "landscape match", 1280, 720,
            "frames 3; mark home; button Two players button; frames 3; button After each turn: Keep as is; frames 2; button Start button; frames 4; mark start; " +
            "cell 3 1; frames 2; mark selected; cell 3 5; frames 12; mark sliding; frames 20; mark moved; cell 6 5; frames 33; mark shot; " +
            "button Undo button; frames 40; mark undone; move 900 690; frames 40; mark hovered; move 20 20; frames 10; mark left; " +
            "button Turn board button; frames 4; mark turned; button Turn board button; frames 4; cell 4 1; cell 4 6; cell 2 4; frames 40; mark second; " +
            "button New match button; frames 4; mark question; key escape; frames 4; mark answered; mark end of walk; quit"
        },
        {
            "portrait menus and resize", 540, 960,
            "frames 3; mark home; button Settings button; frames 4; mark settings; key tab; frames 2; mark focused; key escape; frames 4; mark back; " +
            "button Two players button; frames 3; button After each turn: Keep as is; frames 2; button Start button; frames 4; cell 3 1; frames 2; mark match; " +
            "resize 700 900; frames 6; mark resized; cell 3 1; frames 3; mark deselected; mark end of walk; quit"
        },
    };

    [SkippableTheory]
    [MemberData(nameof(Walks))]
    public void Every_kept_frame_shows_what_a_whole_frame_shows(string walk, int width, int height, string script)
    {
        _display.Require();
        using var window = new GameWindow(_display.Display!, width, height);
        // Each frame is also drawn whole, from the same pictures and from the full-size ones, and
        // compared with the kept frame in the game itself; a difference is printed.
        string output = window.Run(script, new Dictionary<string, string> { ["AMAZONS_FRAMES"] = "check" });
        var differences = output.Split('\n').Where(l => l.Contains("differs", StringComparison.Ordinal)).ToList();
        Assert.True(differences.Count == 0, $"{walk}: {string.Join("; ", differences.Take(5))}");
        // The walk reached its last screen.
        Assert.True(output.Contains("end of walk", StringComparison.Ordinal), $"{walk} did not reach its end: {output} {window.Errors}");
    }

    /// <summary>
    /// A resting window shows only the boxes that change; once uncovered it must be drawn whole
    /// again, or the covering window's black stays where nothing changed.
    /// </summary>
    [SkippableFact]
    public void An_uncovered_window_shows_its_picture_again()
    {
        _display.Require();
        using var window = new GameWindow(_display.Display!, 960, 600);
        using var game = window.Start(GameWindow.IntoTwoPlayerMatch + "; cell 3 1; " + GameWindow.Settle + "; mark ready; rest");
        game.WaitFor("ready");
        using var screen = new XScreen(_display.Display!);
        // The screen's left half: the window opens at its centre, so this holds the board, which
        // stays still at rest (the banner on the right changes its words now and then).
        ulong Left() => screen.Hash(0, 0, screen.Width / 2, screen.Height);
        ulong before = Until(Left, (last, now) => last == now, "the screen never settled");
        using (screen.Cover())
            Until(Left, (_, now) => now != before, "the covering window never showed");
        Until(Left, (_, now) => now == before, "the uncovered window was not drawn again");
    }

    /// <summary>Reads a value every tenth of a second until it meets the condition (given the last and this reading).</summary>
    private static T Until<T>(Func<T> read, Func<T, T, bool> done, string failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        T last = read();
        while (true)
        {
            Thread.Sleep(100);
            T now = read();
            if (done(last, now))
                return now;
            Assert.True(DateTime.UtcNow < deadline, failure);
            last = now;
        }
    }
}
