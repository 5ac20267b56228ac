using Amazons.Cli;

try
{
    int code = EngineCommands.Run(args, Console.Out, Console.Error);
    Console.Out.Flush();
    return code;
}
catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
{
    // Standard output or error is gone (a full device, a closed pipe): nothing more can be said.
    return EngineCommands.OutputError;
}
