using System.Diagnostics;

namespace Amazons.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>Runs the game with DISPLAY set to the given value, unset when empty, or as it is when null.</summary>
    private static (int code, string output, string error) Run(string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Amazons.Desktop.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (display == "")
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, error);
    }

    // No X server listens on display 32767 (its socket would be X32767, its port 38767 on loopback).
    [Theory]
    [InlineData("", "no display")]
    [InlineData(":32767", "cannot be reached")]
    public void Without_a_display_it_can_reach_the_game_says_so_in_one_line_and_exits_1(string display, string said)
    {
        var (code, output, error) = Run(display);
        Assert.Equal(1, code);
        // A failure goes to standard error.
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(said, error);
    }

    [Theory]
    [InlineData("--size", "tiny")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "99999999999x5")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--config-dir", " ")]
    [InlineData("--data-dir", "a\u001b[2Jb")]
    [InlineData("--script", "frames x")]
    [InlineData("--script", "frames 3; cell 1")]
    [InlineData("--script", "click 1 NaN")]
    [InlineData("--script", "resize")]
    [InlineData("--script", "resize 1")]
    [InlineData("--script", "resize -5 -5")]
    [InlineData("--script", "resize 100000 100000")]
    [InlineData("--script", "key")]
    [InlineData("--script", "key 5")]
    [InlineData("--script", "button")]
    [InlineData("--script", "shot")]
    [InlineData("--script", "_upat 1")]
    [InlineData("--script", "frames 2; jump\u001b[31m 1")]
    [InlineData("--fullscreen\u001b]0;title\u0007")]
    [InlineData("@/etc/passwd")]
    [InlineData("--bogus", "--help")]
    [InlineData("--export-icons")]
    [InlineData("--export-icons", "")]
    [InlineData("--export-icons", "a", "b")]
    public void A_bad_argument_gets_one_escaped_line_on_standard_error_and_exit_2(params string[] args)
    {
        var (code, output, error) = Run("", args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.DoesNotContain(error.TrimEnd(), c => char.IsControl(c));
    }

    [Fact]
    public void Help_asked_for_alone_goes_to_standard_output_with_exit_0()
    {
        var (code, output, error) = Run("", "--help");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.StartsWith("usage:", output);
    }
}

public class GameLogTests
{
    [Fact]
    public void A_refused_record_s_text_reaches_standard_output_escaped()
    {
        var output = new StringWriter();
        new DesktopAppServices(output, false).Log("record from r.sgf not opened: W[\u001b]0;x\u0007\u202e\0] is not a move");
        Assert.Equal("record from r.sgf not opened: W[\\x1b]0;x\\x07\\u202e\\x00] is not a move", output.ToString().TrimEnd());
    }
}

public class DevelopmentRunTests
{
    // The build alone never makes a development run: a Debug build shows the adverts a player sees.
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--dev" }, null, true)]
    [InlineData(new string[0], "1", true)]
    [InlineData(new string[0], "0", false)]
    public void A_development_run_is_one_asked_for(string[] args, string? variable, bool development)
    {
        Assert.True(Options.TryParse(args, out var options, out _));
        Assert.Equal(development, DesktopApp.IsDevelopmentRun(options, variable));
    }
}

public class SearchThreadTests
{
    // The window keeps a core for its frame thread, and two more when the CPU draws the picture.
    [Theory]
    [InlineData(15, false, 14)]
    [InlineData(15, true, 12)]
    [InlineData(3, true, 1)]
    [InlineData(2, false, 1)]
    [InlineData(1, true, 1)]
    public void The_window_keeps_cores_for_drawing_but_searches_on_at_least_one(int cores, bool software, int threads)
    {
        Assert.Equal(threads, GraphicsSetup.SearchThreads(cores, software));
    }
}

public class ScriptKeyTests
{
    // Key names with digits are keys too; a bare number is not.
    [Theory]
    [InlineData("key F1", true)]
    [InlineData("key F11", true)]
    [InlineData("key Tab shift", true)]
    [InlineData("key 3", false)]
    [InlineData("key Nothing", false)]
    public void A_script_names_its_keys(string script, bool accepted) =>
        Assert.Equal(accepted, ScriptRunner.Problem(script) == null);
}
