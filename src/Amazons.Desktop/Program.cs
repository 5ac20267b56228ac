using Amazons.Desktop;

// The installer's one-off step: the icon files, painted by the game's own art code.
if (args is [IconExport.Option, var iconFolder])
    return IconExport.Run(iconFolder, Console.Out);
if (!Options.TryParse(args, out var options, out var error))
{
    bool help = args.Contains("--help") || args.Contains("-h");
    try
    {
        (help ? Console.Out : Console.Error).WriteLine(error);
    }
    catch (IOException)
    {
        return 1;
    }
    return help ? 0 : 2;
}
return DesktopApp.Run(options, Console.Out);
