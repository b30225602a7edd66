/*
 * Times access checks against an in-memory tree of 100,000 players. Setup builds the tree, a batch
 * of 200 words and the path to post them at; the benchmarks then only read that state. Two of them
 * call CheckBeforeWrite, which is given no tree, and count a CloudException as the refusal. The
 * others pass the tree to CheckWrite and return its string result, so the check cannot be
 * optimised away.
 */
using BenchmarkDotNet.Attributes;
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>
/// The access rules on a tree of 100,000 players: refusals judged from the request alone, the store's own
/// check of a refused removal (which stops at the first refused leaf), and a player's honest post of 200 words.
/// </summary>
[MemoryDiagnoser]
public class AccessRulesBenchmarks
{
    private static readonly RuleAuth Guest = new("mallory", "anonymous", []);
    private static readonly RuleAuth Player = new("p7", "anonymous", []);
    private readonly AccessRules rules = AccessRules.Default;
    private object? root;
    private object? words;
    private string[] wordsPath = [];

    [GlobalSetup]
    public void Setup()
    {
        Dictionary<string, object> users = [];
        for (int i = 0; i < 100_000; i++)
        {
            users["p" + i] = new Dictionary<string, object> { ["user_name"] = "Player " + i, ["stats"] = new Dictionary<string, object> { ["total_games"] = (long)i } };
        }

        Dictionary<string, object> record = new()
        {
            ["from_id"] = "p1",
            ["seed_code"] = "12345678",
            ["board_size_option"] = 0L,
            ["players"] = new Dictionary<string, object> { ["p1"] = "One", ["p7"] = "Seven" },
        };
        root = Build(new Dictionary<string, object>
        {
            ["users"] = users,
            ["challenges"] = new Dictionary<string, object> { ["261222"] = new Dictionary<string, object> { ["261222-c"] = record } },
        });
        // The letter and its repeat count together make each key distinct, as ToDictionary
        // requires: i = 0 gives "wa", i = 27 gives "wbb" and i = 199 gives "w" followed by eight
        // r's.
        words = Build(Enumerable.Range(0, 200).ToDictionary(i => "w" + new string((char)('a' + (i % 26)), 1 + (i / 26)), _ => (object)3L));
        wordsPath = ["challenges", "261222", "261222-c", "words", "p7"];
    }

    [Benchmark]
    public bool RemovalOfTheWholeTreeRefusedBeforeTheStore() => Refused(() => rules.CheckBeforeWrite(Guest, [], null));

    [Benchmark]
    public bool WriteUnderAnotherPlayersScoreRefusedBeforeTheStore() => Refused(() => rules.CheckBeforeWrite(Guest, ["boards", "12345678", "p1", "mallory"], 5L));

    [Benchmark]
    public string? StoreCheckOfAGuessedRemovalOfEveryFolder() => rules.CheckWrite(Guest, ["users"], TreeValue.At(root, ["users"]), null, root);

    [Benchmark]
    public string? HonestPostOfTwoHundredWords()
    {
        // The first check throws on refusal, so an exception here would fail the benchmark. The
        // next call passes null as the old value because the record built in Setup has no words
        // node.
        rules.CheckBeforeWrite(Player, wordsPath, words);
        return rules.CheckWrite(Player, wordsPath, null, words, root);
    }

    // Leaves into a map tree without the write-size limit of a client value.
    private static object? Build(Dictionary<string, object> plain)
    {
        object? tree = null;
        foreach ((string key, object value) in plain)
        {
            // Replace returns the new root, which has to be carried into the next round. Nested
            // dictionaries are built first, and an empty one would become null.
            tree = TreeValue.Replace(tree, [key], 0, value is Dictionary<string, object> map ? Build(map) : value);
        }

        return tree;
    }

    private static bool Refused(Action check)
    {
        try
        {
            check();
            return false;
        }
        catch (CloudException)
        {
            return true;
        }
    }
}
