using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Quillet.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL for the tests: the one named by QUILLET_TEST_POSTGRES (a connection string),
/// else a cluster made with initdb in a temp folder on a loopback port, run as the postgres user when
/// the tests run as root, and stopped when the test process ends. A given cluster can be restarted by the
/// tests when QUILLET_TEST_PGCTL and QUILLET_TEST_PGDATA name its pg_ctl and data folder.
/// </summary>
public static class PostgresCluster
{
    /// <summary>The tests on the one cluster run one class at a time: one of them restarts it.</summary>
    public const string Collection = "PostgreSQL";

    private static readonly Lazy<(string? ConnectionString, string? Problem)> Started = new(Start);
    private static string? folder;
    private static string? pgCtl;
    private static string? dataFolder;
    private static string? logFile;

    /// <summary>Why PostgreSQL is not available to the tests, or null when it is.</summary>
    public static string? Problem => Started.Value.Problem;

    private static string ServerConnectionString => Started.Value.ConnectionString ?? throw new InvalidOperationException("PostgreSQL is not available: " + Problem);

    /// <summary>A new, empty database on the cluster; its connection string.</summary>
    public static string NewDatabase()
    {
        string name = "quillet_" + Guid.NewGuid().ToString("N");
        using (NpgsqlConnection connection = new(ServerConnectionString))
        {
            connection.Open();
            using NpgsqlCommand create = new($"CREATE DATABASE {name}", connection);
            create.ExecuteNonQuery();
        }

        return new NpgsqlConnectionStringBuilder(ServerConnectionString) { Database = name }.ConnectionString;
    }

    /// <summary>Stops the test cluster (fast shutdown) and starts it again on the same port; <paramref name="down"/> runs while it is stopped.</summary>
    public static async Task RestartAsync(Func<Task> down)
    {
        if (pgCtl == null)
        {
            throw new InvalidOperationException("only a cluster the tests started can be restarted");
        }

        Run(pgCtl, $"stop -D {dataFolder} -m fast -w");
        NpgsqlConnection.ClearAllPools();
        await down();
        Run(pgCtl, $"start -D {dataFolder} -l {logFile} -w");
    }


    private static (string?, string?) Start()
    {
        string? given = Environment.GetEnvironmentVariable("QUILLET_TEST_POSTGRES");
        if (!string.IsNullOrWhiteSpace(given))
        {
            pgCtl = Environment.GetEnvironmentVariable("QUILLET_TEST_PGCTL");
            dataFolder = Environment.GetEnvironmentVariable("QUILLET_TEST_PGDATA");
            logFile = dataFolder == null ? null : Path.Combine(dataFolder, "..", "restart.log");
            pgCtl = string.IsNullOrWhiteSpace(pgCtl) || string.IsNullOrWhiteSpace(dataFolder) ? null : pgCtl;
            return Reachable(given) is string problem ? (null, "QUILLET_TEST_POSTGRES cannot be reached: " + problem) : (given, null);
        }

        string? bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (bin == null)
        {
            return (null, "no initdb under /usr/lib/postgresql and QUILLET_TEST_POSTGRES is not set (apt-get install postgresql)");
        }

        try
        {
            folder = Path.Combine(Path.GetTempPath(), "quillet-pg-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            if (Environment.UserName == "root")
            {
                // PostgreSQL refuses to run as root.
                Run("chown", $"postgres {folder}");
            }

            int port = FreePort();
            dataFolder = Path.Combine(folder, "data");
            logFile = Path.Combine(folder, "log");
            Run(Path.Combine(bin, "initdb"), $"-D {dataFolder} -U postgres -A trust --no-sync -E UTF8");
            File.AppendAllText(
                Path.Combine(dataFolder, "postgresql.conf"),
                $"\nport = {port}\nlisten_addresses = '127.0.0.1'\nunix_socket_directories = '{folder}'\nfsync = off\nmax_connections = 300\n");
            pgCtl = Path.Combine(bin, "pg_ctl");
            Run(pgCtl, $"start -D {dataFolder} -l {logFile} -w");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            string connection = $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Timeout=5;Command Timeout=30";
            return Reachable(connection) is string problem ? (null, problem) : (connection, null);
        }
        catch (Exception error)
        {
            return (null, "the test cluster could not start: " + error.Message);
        }
    }

    private static void Stop()
    {
        try
        {
            Run(pgCtl!, $"stop -D {dataFolder} -m immediate -w");
            Directory.Delete(folder!, recursive: true);
        }
        catch (Exception)
        {
        }
    }

    private static string? Reachable(string connectionString)
    {
        try
        {
            using NpgsqlConnection connection = new(connectionString);
            connection.Open();
            return null;
        }
        catch (Exception error)
        {
            return error.Message;
        }
    }

    private static int FreePort()
    {
        using TcpListener probe = new(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static void Run(string program, string arguments)
    {
        bool asPostgres = Environment.UserName == "root" && program != "chown";
        ProcessStartInfo start = asPostgres ? new("runuser", $"-u postgres -- {program} {arguments}") : new(program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {output.Trim()}");
        }
    }
}

/// <summary>A test that needs PostgreSQL; it is skipped, saying why, when none can be started.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (PostgresCluster.Problem is string problem)
        {
            Skip = "PostgreSQL is not available: " + problem;
        }
    }
}

/// <summary>A table of cases that needs PostgreSQL; skipped, saying why, when none can be started.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute()
    {
        if (PostgresCluster.Problem is string problem)
        {
            Skip = "PostgreSQL is not available: " + problem;
        }
    }
}
