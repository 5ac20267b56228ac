using Amazons.Online;
using Amazons.Server;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Amazons.Server.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime : TimeProvider
{
    private long _ms = 1_800_000_000_000;
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Read(ref _ms));
    public void Advance(TimeSpan by) => Interlocked.Add(ref _ms, (long)by.TotalMilliseconds);
}

/// <summary>
/// The server in process on a SQLite file in a folder of its own; a second host on the same folder
/// is the same server restarted.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    public readonly string Folder;
    public readonly ManualTime Time;
    private readonly WebApplicationFactory<MatchHub> _factory;
    private readonly List<ServerClient> _clients = new();

    /// <summary>Set when the host listens on a real loopback port (for programs outside the test).</summary>
    public readonly Uri? Address;

    /// <param name="port">With <paramref name="kestrel"/>: a loopback port (0 for any), so a restart can listen where the last one did.</param>
    public ServerHost(string? folder = null, ManualTime? time = null, int callsPerSecond = 1000, bool kestrel = false, int port = 0)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("amazons-server-").FullName;
        Time = time ?? new ManualTime();
        _factory = new WebApplicationFactory<MatchHub>().WithWebHostBuilder(b =>
        {
            b.UseSetting("data", Folder);
            b.UseSetting("urls", $"http://127.0.0.1:{port}");
            b.UseSetting("sweep-ms", "20");
            b.UseSetting("calls-per-second", callsPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture));
            b.UseSetting("call-burst", callsPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture));
            b.ConfigureServices(s => s.AddSingleton<TimeProvider>(Time));
        });
        if (kestrel)
        {
            _factory.UseKestrel(port);
            _factory.StartServer();
            Address = _factory.ClientOptions.BaseAddress;
        }
        else
            _ = _factory.Server;
    }

    public MatchService Service => _factory.Services.GetRequiredService<MatchService>();

    /// <summary>How a connection reaches this host in process.</summary>
    public void Through(Microsoft.AspNetCore.Http.Connections.Client.HttpConnectionOptions o)
    {
        var server = _factory.Server;
        o.HttpMessageHandlerFactory = _ => server.CreateHandler();
        o.WebSocketFactory = async (context, cancel) => await server.CreateWebSocketClient().ConnectAsync(context.Uri, cancel);
    }

    /// <summary>A player connected to this host, by a secret of their own (a new one unless given).</summary>
    public async Task<ServerClient> Connect(string name, string? secret = null)
    {
        ServerClient client;
        if (Address != null)
            client = new ServerClient(new[] { Address }, secret ?? ServerClient.NewSecret(), name);
        else
        {
            var server = _factory.Server;
            client = new ServerClient(new[] { server.BaseAddress }, secret ?? ServerClient.NewSecret(), name, o =>
            {
                o.HttpMessageHandlerFactory = _ => server.CreateHandler();
                o.WebSocketFactory = async (context, cancel) => await server.CreateWebSocketClient().ConnectAsync(context.Uri, cancel);
            });
        }
        await client.ConnectAsync();
        _clients.Add(client);
        return client;
    }

    /// <summary>A raw connection for what a player's client would never send.</summary>
    public HubConnection Raw()
    {
        var server = _factory.Server;
        return new HubConnectionBuilder().WithUrl(new Uri(server.BaseAddress, ServerClient.HubPath), o =>
        {
            o.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            o.SkipNegotiation = true;
            o.HttpMessageHandlerFactory = _ => server.CreateHandler();
            o.WebSocketFactory = async (context, cancel) => await server.CreateWebSocketClient().ConnectAsync(context.Uri, cancel);
        }).Build();
    }

    /// <summary>A loopback port free at the moment, for a server and its restart.</summary>
    public static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Stops the server; the folder stays for a restart.</summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var c in _clients)
            await c.DisposeAsync();
        await _factory.DisposeAsync();
    }
}

/// <summary>Waits on a condition of the matches a client received, never on a guessed time.</summary>
public sealed class Watcher
{
    private readonly Heard<MatchView> _seen = new();

    public Watcher(ServerClient client)
    {
        client.MatchChanged += _seen.Add;
        client.Started += _seen.Add;
    }

    public MatchView WaitFor(Func<MatchView, bool> condition) => _seen.WaitFor(condition);
}

/// <summary>Keeps what one event of a client delivered and waits on a condition of it.</summary>
public sealed class Heard<T>
{
    private readonly object _gate = new();
    private readonly List<T> _seen = new();

    public void Add(T item)
    {
        lock (_gate)
        {
            _seen.Add(item);
            Monitor.PulseAll(_gate);
        }
    }

    public List<T> Now
    {
        get
        {
            lock (_gate)
                return _seen.ToList();
        }
    }

    private static string? Describe(T item) => item is MatchView s ? $"{s.Turns.Count} {s.Status} {s.Reason}" : item?.ToString();

    /// <summary>The first item that meets the condition; the long bound only turns a hang into a failure.</summary>
    public T WaitFor(Func<T, bool> condition)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(60);
        lock (_gate)
        {
            while (true)
            {
                if (_seen.FirstOrDefault(condition) is { } v)
                    return v;
                var left = giveUp - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    throw new TimeoutException("the condition never held: " + string.Join(" | ", _seen.Select(Describe)));
                Monitor.Wait(_gate, left);
            }
        }
    }
}
