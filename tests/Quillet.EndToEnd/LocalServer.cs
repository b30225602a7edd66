/*
 * Runs the server assembly as a child `dotnet` process for tests that need one. `StartAsync` finds
 * the assembly, picks a port, starts the process and polls `/health`; an instance comes back only
 * after a successful answer, and it owns the process from then on. `Dispose` kills the process
 * tree but leaves the data folder on disk.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillet.EndToEnd;

/// <summary>A real Quillet server on a free loopback port, with its own data folder, stopped on dispose.</summary>
public sealed class LocalServer : IDisposable
{
    private readonly Process process;

    private LocalServer(Process process, string url, string dataFolder)
    {
        this.process = process;
        Url = url;
        DataFolder = dataFolder;
    }

    public string Url { get; }

    public string DataFolder { get; }

    /// <summary>Starts the server built beside this solution and waits for its health check.</summary>
    public static async Task<LocalServer> StartAsync(string folder)
    {
        string dll = ServerAssembly();
        using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(5) };
        // Up to three attempts, each with a new port and its own folder (`server-0`, `server-1`,
        // `server-2`), so a failed start leaves nothing behind for the next one to read.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            string url = $"http://127.0.0.1:{FreePort()}";
            string data = Path.Combine(folder, "server-" + attempt);
            ProcessStartInfo start = new("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
            foreach (string a in new[] { dll, "--urls", url, "--data-dir", data })
            {
                start.ArgumentList.Add(a);
            }

            Process server = Process.Start(start) ?? throw new InvalidOperationException("the server could not be started");
            // Both streams are redirected, so they have to be read even though the text is
            // dropped: a full pipe would block the server on its next write.
            server.OutputDataReceived += (_, _) => { };
            server.ErrorDataReceived += (_, _) => { };
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            Stopwatch waited = Stopwatch.StartNew();
            // Ends early if the process exits. A request that hangs is cut off by the client's 5
            // second timeout and counts as not ready yet.
            while (!server.HasExited && waited.Elapsed < TimeSpan.FromSeconds(90))
            {
                try
                {
                    using HttpResponseMessage health = await http.GetAsync(url + "/health");
                    if (health.IsSuccessStatusCode)
                    {
                        return new LocalServer(server, url, data);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                {
                    // Not listening yet.
                }

                await Task.Delay(100);
            }

            // A port found free can be taken before the server binds it: try another.
            if (!server.HasExited)
            {
                server.Kill(entireProcessTree: true);
            }

            server.Dispose();
        }

        throw new InvalidOperationException("the server did not come up");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Killing does not wait, so this holds the caller until the process is really gone.
            process.WaitForExit();
        }

        process.Dispose();
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose a free port. It is released again before the return, so it
        // is only likely, not certain, to be free later.
        TcpListener probe = new(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The server built beside this solution, in the same configuration as these tests.</summary>
    internal static string ServerAssembly()
    {
        // The trailing separator is trimmed so that the last two folder names, as in
        // `bin/Debug/framework`, can be read as configuration and framework.
        DirectoryInfo bin = new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = bin.Name;
        string configuration = bin.Parent!.Name;
        // Climbs from the test output folder to the root and takes the first ancestor that holds
        // the server's build output.
        for (DirectoryInfo? dir = bin; dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Quillet.Server", "bin", configuration, framework, "Quillet.Server.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("Quillet.Server.dll was not found; build the solution first.");
    }
}
