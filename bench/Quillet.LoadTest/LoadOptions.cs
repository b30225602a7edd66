/*
 * Turns the command line into one checked record. Parse walks the arguments as pairs of option and
 * value, fills in defaults for what is absent, and checks addresses and ranges only at the end, so
 * the order of options does not matter. Refusals are thrown as ArgumentException, whose message
 * Program prints above the usage line.
 */
using System.Globalization;

namespace Quillet.LoadTest;

/// <summary>Command line of the load tool.</summary>
public sealed record LoadOptions(string Url, int Clients, int Seconds, int HotWritesPerSecond, string? ProbeFolder, string Attack = Attacker.None, bool AttackerOnly = false)
{
    /// <summary>Every --url given, in order; clients are spread over them in turn (several nodes of one world).</summary>
    public IReadOnlyList<string> Urls { get; init; } = [Url];

    public static LoadOptions Parse(string[] args)
    {
        string url = "http://127.0.0.1:5180";
        List<string> urls = [];
        int clients = 100;
        int seconds = 10;
        int hot = 100;
        string? probe = null;
        string attack = Attacker.None;
        bool attackerOnly = false;
        for (int i = 0; i < args.Length; i++)
        {
            // This flag takes no value, so it is handled before the next argument is read as one.
            if (args[i] == "--attacker-process")
            {
                attackerOnly = true;
                continue;
            }

            string value = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--url":
                    // The first address given stays the main one: "--url A --url B" leaves url at
                    // A and urls at A, B.
                    url = urls.Count == 0 ? value : url;
                    urls.Add(value);
                    break;
                case "--clients":
                    clients = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--hot-writes":
                    hot = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--attack":
                    attack = Attacker.Names.Contains(value) ? value : throw new ArgumentException("--attack is one of " + string.Join(", ", Attacker.Names));
                    break;
                case "--durability-probe":
                    probe = value;
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }

            // Steps over the value just used; the loop's own increment then reaches the next
            // option.
            i++;
        }

        if (urls.Count == 0)
        {
            urls.Add(url);
        }

        // Each address is checked, not just the main one. A durability probe works on a folder, so
        // it skips this.
        if (probe == null && urls.Any(u => !new Uri(u).IsLoopback))
        {
            throw new ArgumentException("the load tool only targets loopback addresses (127.0.0.1, localhost)");
        }

        // Zero hot writes is allowed and switches the hot writer off.
        if (clients is < 1 or > 20000 || seconds is < 1 or > 600 || hot is < 0 or > 10000)
        {
            throw new ArgumentException("--clients 1..20000, --seconds 1..600, --hot-writes 0..10000");
        }

        return new LoadOptions(url, clients, seconds, hot, probe, attack, attackerOnly) { Urls = urls };
    }
}
