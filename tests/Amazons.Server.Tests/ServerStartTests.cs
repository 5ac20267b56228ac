using System.Diagnostics;

namespace Amazons.Server.Tests;

public class ServerStartTests
{
    [Theory]
    [InlineData("--sweep-ms 0", "--sweep-ms must be")]
    [InlineData("--calls-per-second many", "--calls-per-second must be")]
    [InlineData("--database postgres://[bad", "Invalid URI")]
    [InlineData("--database postgres://who:secretword@127.0.0.1:1/amazons", "127.0.0.1:1")]
    public async Task A_bad_option_or_an_unreachable_database_stops_the_server_with_one_line(string args, string message)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "amazons-server.dll"));
        foreach (var a in ("--urls http://127.0.0.1:0 --data " + Directory.CreateTempSubdirectory("amazons-start-").FullName + " " + args).Split(' '))
            start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        var error = server.StandardError.ReadToEndAsync();
        var output = server.StandardOutput.ReadToEndAsync();
        await server.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(2, server.ExitCode);
        string err = await error, outText = await output;
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
        Assert.DoesNotContain("secretword", err + outText);
        Assert.DoesNotContain("listening", outText);
    }
}
