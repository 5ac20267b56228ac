using Amazons.Desktop;

// Messages about the command line go to standard error with exit 2; only asked-for help goes to standard output.
int Refuse(string? line, bool help)
{
    try
    {
        (help ? Console.Out : Console.Error).WriteLine(line);
    }
    catch (IOException)
    {
        return 1;
    }
    return help ? 0 : 2;
}

MemoryTrim.LimitHeaps();

// The installer's one-off step: the icon files, painted by the game's own art code.
if (args.Length > 0 && args[0] == IconExport.Option)
{
    if (args.Length != 2)
        return Refuse($"{IconExport.Option} takes one folder and nothing else", false);
    string? iconFolder = Options.Folder(IconExport.Option, args[1], out var folderError);
    return iconFolder == null ? Refuse(folderError, false) : IconExport.Run(iconFolder, Console.Error);
}
if (!Options.TryParse(args, out var options, out var error))
    return Refuse(error, ReferenceEquals(error, Options.Usage));
return DesktopApp.Run(options, Console.Out);
