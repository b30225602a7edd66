using Quillet.Server;

WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddCommandLine(args, CommandLineSwitches.Map);
builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);

// The database: tree store, accounts and access rules.
builder.Services.AddCloudDatabase(builder.Configuration);

// Sign-in: id tokens; provider verifiers join through DI as ICredentialVerifier.
builder.Services.AddCloudAuth();

// The server's shutdown waits for open connections to finish their writes.
builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

WebApplication app = builder.Build();
app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });

// Health.
app.MapCloudHealth();

// Sign-in endpoints.
app.MapCloudAuth();

// The database WebSocket.
app.MapCloudConnect();

app.Services.GetRequiredService<CloudStoreHost>();
app.Run();

/// <summary>The server's entry point, visible to tests that host it.</summary>
public partial class Program;
