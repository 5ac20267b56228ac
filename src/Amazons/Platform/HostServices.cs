namespace Amazons.Platform;

/// <summary>Everything a host needs from its backend and its files.</summary>
public sealed class HostServices
{
    public IInputSource Input = new NoInput();
    public IAudioDevice Audio = new SilentAudio();
    public IPreferenceStore Preferences = null!;
    public IDataFolder DataFolder = new MemoryDataFolder();
    public IRandom Random = new Pcg32(1);
    public IAppServices App = new RecordingAppServices();
    public IAdvertClient Adverts = new NoAdverts();
    /// <summary>What the player is told about saving; shared by the match, the preferences and the screens.</summary>
    public SaveStatus Saves = new();
    /// <summary>Long computer searches run off the frame thread, so the window keeps drawing.</summary>
    public bool SearchInBackground;
    /// <summary>
    /// Threads of the expert's search: every core unless the host keeps some for drawing, so the
    /// window does not slow down while the expert thinks.
    /// </summary>
    public int ExpertThreads = Math.Max(1, Environment.ProcessorCount);
    /// <summary>Where such a search runs.</summary>
    public IBackgroundWork Background = new ThreadPoolWork();
    /// <summary>How online matches reach the other computer; in memory unless the desktop gives its own.</summary>
    public Online.IOnlineNetwork Network = new Online.MemoryNetwork();
    /// <summary>The online match being played, kept across scenes; none when playing on this computer.</summary>
    public Online.OnlineConnection? Online;
    /// <summary>How the game reaches match servers; none where no server can be played through.</summary>
    public ServerPlay.IMatchServers? MatchServers;
    /// <summary>The link to the match server in the settings, kept across scenes once made.</summary>
    public ServerPlay.ServerLink? Server;

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState state) { }
    }
}
