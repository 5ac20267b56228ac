namespace Amazons.Desktop;

/// <summary>The desktop game's command line.</summary>
public sealed record Options(string? ConfigDir, string? DataDir, (int w, int h)? Size, string? Script, bool Development)
{
    public const string Usage =
        "usage: Amazons.Desktop [--size WIDTHxHEIGHT] [--config-dir DIR] [--data-dir DIR] [--script COMMANDS] [--dev]";

    /// <summary>Parses the arguments; the error is one line for the user.</summary>
    public static bool TryParse(string[] args, out Options options, out string? error)
    {
        string? config = null, data = null, script = null;
        (int, int)? size = null;
        bool dev = false;
        options = new Options(null, null, null, null, false);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Length)
                    return null;
                return args[++i];
            }
            switch (a)
            {
                case "--config-dir":
                    config = Value();
                    if (config == null) { error = "--config-dir needs a folder"; return false; }
                    break;
                case "--data-dir":
                    data = Value();
                    if (data == null) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--script":
                    script = Value();
                    if (script == null) { error = "--script needs commands"; return false; }
                    break;
                case "--size":
                    var v = Value();
                    var parts = v?.Split('x');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)
                        || w < 200 || h < 200 || w > 8192 || h > 8192)
                    {
                        error = $"--size takes WIDTHxHEIGHT in pixels, 200 to 8192 each (got '{v}')";
                        return false;
                    }
                    size = (w, h);
                    break;
                case "--dev":
                    dev = true;
                    break;
                case "--help" or "-h":
                    error = Usage;
                    return false;
                default:
                    error = $"unknown argument '{a}'; {Usage}";
                    return false;
            }
        }
        options = new Options(config, data, size, script, dev);
        error = null;
        return true;
    }
}
