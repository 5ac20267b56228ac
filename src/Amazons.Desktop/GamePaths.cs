namespace Amazons.Desktop;

/// <summary>Where the game keeps its files: XDG folders unless overridden on the command line.</summary>
public static class GamePaths
{
    public static string ConfigFolder(string? overrideDir) =>
        overrideDir ?? Path.Combine(Base("XDG_CONFIG_HOME", ".config"), "amazons");

    public static string DataFolder(string? overrideDir) =>
        overrideDir ?? Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), "amazons");

    private static string Base(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // The XDG rule: a relative value is ignored.
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v))
            return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallback);
    }
}
