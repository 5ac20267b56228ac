using Amazons.Desktop;

if (!Options.TryParse(args, out var options, out var error))
{
    Console.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
}
return DesktopApp.Run(options, Console.Out);
