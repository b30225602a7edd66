using System.Diagnostics;
using System.Globalization;

namespace Quillet.LoadTest;

/// <summary>
/// The hostile client in a process of its own at low priority, as it would be on a machine of its own:
/// what is measured is what its requests cost the server, not its share of the load tool's threads.
/// </summary>
internal sealed class AttackerProcess : IDisposable
{
    private readonly Process process;

    private AttackerProcess(Process process)
    {
        this.process = process;
    }

    public string Outcome { get; private set; } = "attack=unknown";

    public static async Task<AttackerProcess> StartAsync(LoadOptions options)
    {
        string self = typeof(AttackerProcess).Assembly.Location;
        ProcessStartInfo start = new("dotnet", ["exec", self, "--attacker-process", "--url", options.Url, "--attack", options.Attack, "--seconds", options.Seconds.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the attacker process did not start");
        AttackerProcess attacker = new(process);
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception failure) when (failure is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }

        // It prepares (the large node of one attack) and says when it starts.
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) != null && line != "ready")
        {
        }

        return line == "ready" ? attacker : throw new InvalidOperationException("the attacker process stopped before it was ready");
    }

    public async Task FinishAsync()
    {
        string rest = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        string? last = rest.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        Outcome = last ?? Outcome;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }

        process.Dispose();
    }

    /// <summary>The child's side: prepare, say "ready", attack for the run's seconds, print the outcome.</summary>
    public static async Task<int> RunAsync(LoadOptions options)
    {
        Attacker attacker = new(options.Url, options.Attack);
        await attacker.PrepareAsync();
        Console.WriteLine("ready");
        Console.Out.Flush();
        using CancellationTokenSource stop = new(TimeSpan.FromSeconds(options.Seconds));
        await attacker.RunAsync(stop.Token);
        Console.WriteLine(attacker.Outcome);
        return 0;
    }
}
