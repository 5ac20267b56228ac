using Amazons.Online;
namespace Amazons.Server;

/// <summary>The server's options, from the command line or AMAZONS_ environment variables.</summary>
public sealed record ServerSettings
{
    public const string DefaultUrl = "http://127.0.0.1:47124";
    public const int MaxMessageBytes = 8 * 1024;

    /// <summary>A SQLite file, or postgres://user:password@host:port/database.</summary>
    public string Database { get; init; } = "";

    /// <summary>HOST:PORT of the Redis that joins several instances, or none for one instance.</summary>
    public string? Redis { get; init; }
    public TimeSpan SweepEvery { get; init; } = TimeSpan.FromSeconds(1);
    public int CallBurst { get; init; } = 60;
    public int CallsPerSecond { get; init; } = 30;
    public int ConnectsPerMinute { get; init; } = 120;

    public static ServerSettings From(IConfiguration c)
    {
        string data = c["data"] is { Length: > 0 } d ? d
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "amazons-server");
        string database = c["database"] is { Length: > 0 } db ? db : Path.Combine(Directory.CreateDirectory(data).FullName, "amazons.db");
        return new ServerSettings
        {
            Database = database,
            Redis = c["redis"],
            SweepEvery = TimeSpan.FromMilliseconds(Whole(c, "sweep-ms", 1000, 10, 60_000)),
            CallBurst = Whole(c, "call-burst", 60, 1, 10_000),
            CallsPerSecond = Whole(c, "calls-per-second", 30, 1, 10_000),
            ConnectsPerMinute = Whole(c, "connects-per-minute", 120, 1, 1_000_000),
        };
    }

    private static int Whole(IConfiguration c, string key, int fallback, int min, int max)
    {
        if (c[key] is not { } text)
            return fallback;
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new ArgumentException($"--{key} must be a whole number from {min} to {max}");
        return v;
    }
}

/// <summary>Ends matches on time every so often, whoever is connected.</summary>
public sealed partial class Sweeper(MatchService service, IMatchEvents events, ServerSettings settings, ILogger<Sweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.SweepEvery);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                foreach (var view in await service.SweepAsync())
                    await events.MatchChanged(view);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A database that is away for a moment: the next sweep tries again.
                SweepFailed(log, e.Message);
            }
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "sweep failed: {Message}")]
    private static partial void SweepFailed(ILogger log, string message);
}
