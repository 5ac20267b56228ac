using Amazons.Desktop;

// The installer's one-off step: the icon files, painted by the game's own art code.
if (args is [IconExport.Option, var iconFolder])
    return IconExport.Run(iconFolder, Console.Out);
if (!Options.TryParse(args, out var options, out var error))
{
    Console.WriteLine(error);
    return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
}
return DesktopApp.Run(options, Console.Out);
