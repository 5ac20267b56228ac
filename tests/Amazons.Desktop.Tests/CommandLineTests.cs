using System.Diagnostics;

namespace Amazons.Desktop.Tests;

public class CommandLineTests
{
    private static (int code, string output, string error) Run(bool withDisplay, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Amazons.Desktop.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, error);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        var (code, output, error) = Run(false);
        Assert.Equal(1, code);
        Assert.Equal("", error);
        Assert.Single(output.TrimEnd().Split('\n'));
        Assert.Contains("no display", output);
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
    [InlineData("--fullscreen\u001b]0;title\u0007")]
    [InlineData("@/etc/passwd")]
    public void A_bad_argument_gets_one_escaped_line_on_standard_error_and_exit_2(params string[] args)
    {
        var (code, output, error) = Run(false, args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.DoesNotContain(error.TrimEnd(), c => char.IsControl(c));
    }
}
