using System.Collections.Concurrent;
using Amazons.Persistence;
using Amazons.Platform;

namespace Amazons.ServerPlay;

/// <summary>
/// The game's one connection to its match server, kept across scenes. What the server sends and
/// what its calls return arrive on other threads; they wait here until a screen polls, so every
/// change of state happens on the frame. It keeps the latest view of each match it has seen.
/// </summary>
public sealed class ServerLink : IDisposable
{
    private readonly IMatchServer _server;
    private readonly ConcurrentQueue<Action> _inbox = new();
    private readonly Action? _wake;
    private bool _disposed;

    public string Address { get; }
    public string Name { get; }
    public bool Ready { get; private set; }
    /// <summary>The first connection failed; the next screen that asks for the link tries again.</summary>
    public bool Failed { get; private set; }
    /// <summary>Why the server could not be reached or the link is down; empty while it is up.</summary>
    public string Trouble { get; private set; } = "Connecting to the server…";
    /// <summary>Grows with every change a screen may want to show again.</summary>
    public int Changes { get; private set; }
    public readonly Dictionary<long, ServedMatch> Matches = new();
    public List<MatchLine> Mine { get; private set; } = new();
    public List<MatchLine> Live { get; private set; } = new();
    public List<LobbyChallenge> Open { get; private set; } = new();
    /// <summary>A challenge of this player's that was accepted, until a screen takes it.</summary>
    public ServedMatch? Accepted { get; set; }
    /// <summary>The match the match screen shows, and whether this player only watches it.</summary>
    public long Showing { get; set; }
    public bool Watching { get; set; }
    /// <summary>What the match screen says after it was built again (a refused turn's reason).</summary>
    public string Carried { get; set; } = "";
    public readonly List<(long match, long from, string text)> ChatLines = new();
    /// <summary>Each match's question to take back while it waits for an answer.</summary>
    public readonly Dictionary<long, TakebackAsk> Takebacks = new();
    /// <summary>The last word on each match's rematch, and the rematch a finished match led to.</summary>
    public readonly Dictionary<long, RematchNews> Rematches = new();
    public readonly Dictionary<long, long> RematchOf = new();
    /// <summary>An answer for the player of a match, shown once on its screen.</summary>
    public readonly Dictionary<long, string> Answers = new();
    /// <summary>Chat lines received so far in each match.</summary>
    public readonly Dictionary<long, int> ChatCounts = new();

    public long PlayerId => _server.PlayerId;
    public bool Connected => Ready && _server.Connected;

    public ServerLink(IMatchServer server, string address, string name, Action? wake = null)
    {
        _server = server;
        Address = address;
        Name = name;
        _wake = wake;
        server.MatchChanged += v => Later(() => Seen(v));
        server.Started += v => Later(() =>
        {
            Seen(v);
            Accepted = v;
            Refresh();
        });
        server.Chat += (m, from, text) => Later(() =>
        {
            ChatLines.Add((m, from, text));
            if (ChatLines.Count > 200)
                ChatLines.RemoveAt(0);
            ChatCounts[m] = ChatCounts.GetValueOrDefault(m) + 1;
            Changes++;
        });
        server.Notice += n => Later(() =>
        {
            // "Connected again" clears the trouble; the lists may have changed while away.
            bool back = server.Connected;
            Trouble = back ? "" : Printable.Escape(n);
            Changes++;
            if (back)
                Refresh();
        });
        server.TakebackAsked += q => Later(() =>
        {
            // A question asked at a record that has since changed was settled by the change.
            if (!Matches.TryGetValue(q.MatchId, out var m) || m.Turns.Count == q.Turns)
                Takebacks[q.MatchId] = q;
            Changes++;
        });
        server.TakebackAnswered += (m, asker, accepted) => Later(() =>
        {
            Takebacks.Remove(m);
            if (!accepted && asker == PlayerId)
                Answers[m] = "Your opponent declined to take back.";
            Changes++;
        });
        server.RematchChanged += n => Later(() =>
        {
            Rematches[n.MatchId] = n;
            Changes++;
        });
        server.RematchStarted += (previous, v) => Later(() =>
        {
            Seen(v);
            RematchOf[previous] = v.Id;
            Refresh();
        });
        Call(s => Done(s.ConnectAsync()), _ =>
        {
            Ready = true;
            Trouble = "";
            Refresh();
        }, why =>
        {
            Trouble = $"Cannot reach the server at {Printable.Escape(address)}: {why}";
            Failed = true;
            Changes++;
        });
    }

    /// <summary>The game's link to the server in the settings, made on first use; none when no server is set.</summary>
    public static ServerLink? Of(Host host)
    {
        var services = host.Services;
        string typed = Prefs.ServerAddress.Get(host.Preferences);
        if (services.MatchServers is not { } servers || typed.Trim().Length == 0 || !servers.TryParse(typed, out string address, out _))
            return null;
        string name = PlayerName(host);
        if (services.Server is { Failed: false } live && live.Address == address && live.Name == name)
            return live;
        services.Server?.Dispose();
        services.Server = new ServerLink(servers.Connect(address, name), address, name, host.WakeFromAnyThread);
        return services.Server;
    }

    /// <summary>The name the player gave, or "Player" until they give one.</summary>
    public static string PlayerName(Host host)
    {
        string name = Prefs.PlayerName.Get(host.Preferences).Trim();
        return name.Length > 0 ? name : "Player";
    }

    private void Later(Action a)
    {
        _inbox.Enqueue(a);
        _wake?.Invoke();
    }

    /// <summary>Runs on the frame what arrived since the last poll.</summary>
    public void Poll()
    {
        while (_inbox.TryDequeue(out var a))
            if (!_disposed)
                a();
    }

    /// <summary>
    /// Keeps the server's news of a match, or a match just opened. News comes in the order the
    /// server sent it, so only a view made earlier by the server's clock is passed over (a takeback
    /// can shorten the record).
    /// </summary>
    public void Seen(ServedMatch v)
    {
        if (Matches.TryGetValue(v.Id, out var old) && v.NowMs < old.NowMs)
            return;
        Keep(v);
        // The view says whether a question waits; the question itself says how much it takes back.
        if (v.TakebackBy == 0 || Takebacks.TryGetValue(v.Id, out var asked) && asked.Turns != v.Turns.Count)
            Takebacks.Remove(v.Id);
        else if (!Takebacks.ContainsKey(v.Id))
            Takebacks[v.Id] = new TakebackAsk(v.Id, v.TakebackBy, v.Turns.Count, 1);
    }

    /// <summary>
    /// The reply to this player's own turn or resignation: the server's news of the same change,
    /// and of what followed (the next turn, a question), may have come first; then it adds nothing.
    /// </summary>
    public void Replied(ServedMatch v)
    {
        if (Matches.TryGetValue(v.Id, out var old) && v.Turns.Count <= old.Turns.Count && (old.Over || !v.Over))
            return;
        Keep(v);
    }

    private void Keep(ServedMatch v)
    {
        Matches[v.Id] = v;
        if (v.RematchId != 0)
            RematchOf[v.Id] = v.RematchId;
        else if (v.RematchBy != 0 && !Rematches.ContainsKey(v.Id))
            Rematches[v.Id] = new RematchNews(v.Id, v.RematchBy, "offered", 0);
        int i = Mine.FindIndex(l => l.Id == v.Id);
        if (i >= 0)
            Mine[i] = Mine[i] with { Turns = v.Turns.Count, Over = v.Over, Winner = v.Winner, DeadlineMs = v.DeadlineMs };
        Changes++;
    }

    /// <summary>
    /// Makes a call; its result (or the server's refusal in words) comes back on the frame. A call
    /// made while the link is down is refused at once with the link's trouble.
    /// </summary>
    public void Call<T>(Func<IMatchServer, Task<T>> call, Action<T> done, Action<string>? refused = null)
    {
        Task<T> task;
        try
        {
            task = call(_server);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Later(() => (refused ?? Say)(_server.Why(e)));
            return;
        }
        task.ContinueWith(t => Later(() =>
        {
            if (t.IsCompletedSuccessfully)
                done(t.Result);
            else
                (refused ?? Say)(t.Exception is { } e ? _server.Why(e.GetBaseException()) : "the call was cancelled");
        }), CancellationToken.None, Queued, TaskScheduler.Default);
    }

    public void Call(Func<IMatchServer, Task> call, Action done, Action<string>? refused = null) =>
        Call(s => Done(call(s)), _ => done(), refused);

    // A continuation that only queues work runs where the task ends (at once for one already done).
    private const TaskContinuationOptions Queued = TaskContinuationOptions.ExecuteSynchronously;

    private static Task<bool> Done(Task t) => t.ContinueWith(d => { d.GetAwaiter().GetResult(); return true; }, CancellationToken.None, Queued, TaskScheduler.Default);

    /// <summary>The last refusal or failure not taken by a caller, for the screen to show.</summary>
    public string Said { get; set; } = "";

    private void Say(string why)
    {
        Said = why;
        Changes++;
    }

    /// <summary>Asks again for the lists the lobby and the home screen show.</summary>
    public void Refresh()
    {
        if (!Ready)
            return;
        Call(s => s.MyMatchesAsync(), l => { Mine = l; Changes++; });
        Call(s => s.OpenChallengesAsync(), l => { Open = l; Changes++; });
        Call(s => s.LiveMatchesAsync(), l => { Live = l; Changes++; });
    }

    /// <summary>Follows a match and opens the match screen on it once the server's view is in.</summary>
    public void OpenMatch(Host host, long id, bool watching, Action<string> refused) =>
        Call(s => s.OpenAsync(id), v =>
        {
            Seen(v);
            Showing = v.Id;
            Watching = watching;
            host.LoadScene(Scenes.GameSceneBuilder.Name);
        }, refused);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _ = _server.DisposeAsync().AsTask();
    }
}
