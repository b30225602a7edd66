/*
 * Runs server nodes as separate processes and puts one address in front of several of them, so
 * that tests can kill a node and see what clients experience. NodeProcess picks a port, starts the
 * server on a data folder and returns only once the health check succeeds. FailoverProxy is given
 * the ports of such nodes and forwards raw bytes, choosing a node for each new connection in the
 * order the ports were given. A connection stays with its node, so when that node dies the client
 * has to connect again to reach another.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quillet.Server.Tests;

/// <summary>A server node in a process of its own, so a test can kill it outright.</summary>
public sealed class NodeProcess : IDisposable
{
    private readonly Process process;

    private NodeProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}";

    public static async Task<NodeProcess> StartAsync(string dataDir, params string[] settings)
    {
        // The port is chosen before the start, so that Url is known without reading it from the
        // node's output.
        int port = FreePort();
        ProcessStartInfo start = new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Quillet.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }.Concat(settings))
        {
            start.ArgumentList.Add(argument);
        }

        Process process = Process.Start(start)!;
        // The output is read and thrown away, because a node whose redirected pipes fill up would
        // block.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        NodeProcess node = new(process, port);
        using HttpClient http = new();
        DateTime deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            // Refused connections are expected until the node listens, so they only lead to
            // another try 50 ms later. This goes on for up to 30 seconds, as long as the process
            // is alive.
            try
            {
                if ((await http.GetAsync(node.Url + "/health")).IsSuccessStatusCode)
                {
                    return node;
                }
            }
            catch (HttpRequestException) when (DateTime.UtcNow < deadline && !process.HasExited)
            {
            }

            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                node.Dispose();
                throw new InvalidOperationException("the node did not start");
            }

            await Task.Delay(50);
        }
    }

    /// <summary>SIGKILL: no shutdown, no flush.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        // Waits until the process is really gone, so that a test can start another node on the
        // same data folder straight afterwards.
        process.WaitForExit();
    }

    public void Dispose()
    {
        // A test may have killed the node already, and then only the process handle is left to
        // release.
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a free port. The probe is closed on return, which
    /// leaves the port for the node to bind.
    /// </summary>
    private static int FreePort()
    {
        using TcpListener probe = new(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>One address in front of several nodes, as the reverse proxy of a deployment: each connection goes to the first node that accepts it.</summary>
public sealed class FailoverProxy : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int[] ports;
    private readonly CancellationTokenSource stopping = new();

    public FailoverProxy(params int[] ports)
    {
        this.ports = ports;
        // Listening starts in the constructor because Url reads the assigned port from the
        // listener, which has one only after Start.
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public void Dispose()
    {
        // Cancelling comes before stopping: Stop makes the pending accept throw, and the loop ends
        // quietly only if it then sees the cancellation. Connections already being forwarded run
        // on until one side closes.
        stopping.Cancel();
        listener.Stop();
        stopping.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync();
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }

            // Not awaited, so that one long connection does not keep others from being accepted.
            _ = ForwardAsync(client);
        }
    }

    /// <summary>
    /// A node that refuses the connection is skipped and the next port is tried. If none accepts,
    /// the client's connection is closed without a byte sent.
    /// </summary>
    private async Task ForwardAsync(TcpClient client)
    {
        using (client)
        {
            foreach (int port in ports)
            {
                using TcpClient upstream = new();
                try
                {
                    await upstream.ConnectAsync(IPAddress.Loopback, port);
                }
                catch (SocketException)
                {
                    continue;
                }

                NetworkStream down = client.GetStream();
                NetworkStream up = upstream.GetStream();
                // As soon as one direction ends, both connections are disposed, which makes the
                // copy in the other direction fail; Pipe treats that as a normal end.
                await Task.WhenAny(Pipe(down, up), Pipe(up, down));
                return;
            }
        }
    }

    private static async Task Pipe(NetworkStream from, NetworkStream to)
    {
        try
        {
            await from.CopyToAsync(to);
        }
        catch (IOException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
