using Quillet.Core;
using Quillet.LoadTest;

// Load tool for a Quillet server on this machine:
//   dotnet run --project bench/Quillet.LoadTest -c Release -- --url http://127.0.0.1:5180 --clients 1000 --seconds 10 [--attack NAME]
// against a server started with --Cloud:LoadTest true (thousands of sign-ins from one address).
// The last line is: clients=N writes/s=… reads/s=… events/s=… p99-ms=… errors=N lost=N [attack=NAME sent=… refused=… dropped=…]
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception failure) when (failure is ArgumentException or FormatException)
{
    Console.Error.WriteLine(failure.Message);
    Console.Error.WriteLine("usage: --url URL [--url URL2 ...] --clients N --seconds S [--hot-writes PER_SECOND] [--attack " + string.Join('|', Attacker.Names) + "]");
    return 2;
}

Log.RemoveStandardErrorSink();
if (options.ProbeFolder != null)
{
    return await DurabilityProbe.RunAsync(options.ProbeFolder);
}

if (options.AttackerOnly)
{
    return await AttackerProcess.RunAsync(options);
}

ulong limit = FileLimit.Raise();
if (limit > 0)
{
    Console.WriteLine("open-file limit " + limit);
}

ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);
string summary = await new LoadRun(options).RunAsync();
Console.WriteLine(summary);
return summary.Contains(" lost=0", StringComparison.Ordinal) ? 0 : 1;
