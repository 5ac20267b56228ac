using Amazons.Cli;

return EngineCommands.Run(args, Console.Out, Console.Error);
