using Amazons.Online;
using System.Threading.RateLimiting;
using Amazons.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.SignalR;
using StackExchange.Redis;

var builder = WebApplication.CreateBuilder(args);
// --database, --redis, --data and --urls on the command line, or AMAZONS_DATABASE and so on.
builder.Configuration.AddEnvironmentVariables("AMAZONS_");
builder.Configuration.AddCommandLine(args);
builder.Logging.SetMinimumLevel(LogLevel.Warning);
// A refused call is the client's answer, not the server's failure: no stack trace in the log for it.
builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
// The default address sits under every other source, so --urls, the environment and a test host win.
builder.Configuration.Sources.Insert(0, new Microsoft.Extensions.Configuration.Memory.MemoryConfigurationSource
{
    InitialData = new Dictionary<string, string?> { ["urls"] = ServerSettings.DefaultUrl },
});

// Read when first asked, so a test host's settings are seen too.
builder.Services.AddSingleton(sp => ServerSettings.From(sp.GetRequiredService<IConfiguration>()));
builder.Services.AddSingleton(TimeProvider.System);
builder.Services.AddSingleton(sp => MatchStore.From(sp.GetRequiredService<ServerSettings>().Database));
builder.Services.AddSingleton<IRules, PositionRules>();
builder.Services.AddSingleton<LagBook>();
builder.Services.AddSingleton<MatchService>();
builder.Services.AddSingleton<IMatchEvents, HubEvents>();
builder.Services.AddSingleton(sp => sp.GetRequiredService<ServerSettings>() is var s ? new CallLimit { Burst = s.CallBurst, PerSecond = s.CallsPerSecond } : null!);
builder.Services.AddHostedService<Sweeper>();
var signalr = builder.Services.AddSignalR(o =>
{
    o.MaximumReceiveMessageSize = ServerSettings.MaxMessageBytes;
    o.EnableDetailedErrors = false;
    o.KeepAliveInterval = TimeSpan.FromSeconds(5);
    o.ClientTimeoutInterval = TimeSpan.FromSeconds(15);
    o.AddFilter<CallLimit>();
});
if (builder.Configuration["redis"] is { Length: > 0 } redis)
    signalr.AddStackExchangeRedis(redis, o => o.Configuration.ChannelPrefix = RedisChannel.Literal("amazons"));
builder.Services.AddRateLimiter(o =>
{
    o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    o.AddPolicy("connect", http => RateLimitPartition.GetFixedWindowLimiter(
        http.Connection.RemoteIpAddress?.ToString() ?? "", _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = http.RequestServices.GetRequiredService<ServerSettings>().ConnectsPerMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));
});

var app = builder.Build();
ServerSettings settings;
try
{
    settings = app.Services.GetRequiredService<ServerSettings>();
    await app.Services.GetRequiredService<MatchStore>().MigrateAsync();
}
catch (Exception e) when (e is ArgumentException or UriFormatException or System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
{
    // A bad option or a database that cannot be reached: one line, no stack trace.
    Console.Error.WriteLine($"error: {Amazons.Platform.Printable.Escape(e.Message)}");
    return 2;
}
app.UseWebSockets();
app.UseRateLimiter();
app.MapGet("/health", () => "ok");
app.MapHub<MatchHub>(MatchHub.Path).RequireRateLimiting("connect");
await app.StartAsync();
if (app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>() is { } addresses)
    foreach (var a in addresses.Addresses)
        Console.WriteLine($"listening on {a}");
Console.WriteLine($"database: {(settings.Database.StartsWith("postgres", StringComparison.Ordinal) ? "PostgreSQL" : settings.Database)}");
Console.Out.Flush();
await app.WaitForShutdownAsync();
return 0;

/// <summary>The entry point, named for the test host.</summary>
public partial class Program;
