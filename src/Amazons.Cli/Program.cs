using Amazons.Cli;
using Microsoft.Win32.SafeHandles;

// The console drops writes to a closed pipe without a word; the descriptor itself reports them,
// so the first failed write stops the command with exit 1.
using var stdout = OperatingSystem.IsWindows()
    ? Console.Out
    : new StreamWriter(new FileStream(new SafeFileHandle(1, ownsHandle: false), FileAccess.Write, 1), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
try
{
    // Before the commands' class loads: its start costs more than the runtime's own.
    if (TopHelp.Asked(args))
    {
        stdout.Write(TopHelp.Text);
        return 0;
    }
    // Read only by the commands whose budget counts start-up, so the others never load it.
    EngineCommands.ProcessStarted = () => System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
    int code = EngineCommands.Run(args, stdout, Console.Error);
    stdout.Flush();
    return code;
}
catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
{
    // Standard output or error is gone (a full device, a closed pipe): nothing more can be said.
    return EngineCommands.OutputError;
}
