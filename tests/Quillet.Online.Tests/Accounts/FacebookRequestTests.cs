/*
 * Checks how FacebookManager writes a challenge into the data text of an app request, and how it
 * turns fetched requests back into Challenge objects. Request builds one well-formed request as
 * nested dictionaries and Result wraps requests under "data"; the tests then change or remove a
 * field and pass the result to ExtractChallenges. A request that cannot be used is expected to be
 * left out and explained in the log, which LogCapture records for the length of one test.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class FacebookRequestTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void RequestDataReadsBackToExactlyTheTwoKeysWritten()
    {
        Challenge challenge = new() { seed = "12345678", challengeID = "c1" };

        string data = FacebookManager.BuildRequestData(challenge);

        // Each pair ends with a bar, the last one too, so the parser must not make a third key
        // from the empty piece after it.
        Assert.Equal("seed_code:12345678|c_id:c1|", data);
        Assert.Equal(new Dictionary<string, string> { ["seed_code"] = "12345678", ["c_id"] = "c1" }, FacebookManager.ParseRequestData(data));
    }

    /// <summary>
    /// Parts are split at bars and kept only when they hold exactly one colon: "note:a:b" has two
    /// and "lonely" has none, so both are dropped. A repeated key keeps its first value, and commas
    /// stay inside the value.
    /// </summary>
    [Theory]
    [InlineData("note:a:b|c_id:x", "c_id=x")]
    [InlineData("lonely|c_id:x|", "c_id=x")]
    [InlineData("", "")]
    [InlineData("to:1,2|to_names:A,B", "to=1,2;to_names=A,B")]
    [InlineData("c_id:first|c_id:second", "c_id=first")]
    public void RequestDataKeepsOnlyKeyValueParts(string data, string expected)
    {
        Dictionary<string, string> pairs = FacebookManager.ParseRequestData(data);

        Assert.Equal(expected, string.Join(";", pairs.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The first text selects a case in the switch of the test below; the second is how the logged
    /// reason must begin.
    /// </summary>
    public static TheoryData<string, string?> MalformedRequests => new()
    {
        { "no created_time", "Created time could not be gotten." },
        { "unreadable created_time", "Created time could not be gotten." },
        { "no c_id", "An error occured while extracting the data for a challenge." },
        { "no sender at all", "Important fields lacking for apprequest r1. Skipping. " },
        { "no message", "Important fields lacking for apprequest r1. Skipping. " },
        { "no recipient name", "Important fields lacking for apprequest r1. Skipping. " },
        { "unpaired recipients", "An error occured while extracting the data for a challenge." },
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public void MalformedRequestIsSkippedWithItsReasonAndTheOthersStay(string fault, string? reason)
    {
        // The id "bad" would appear among the extracted challenges if this request were not
        // skipped.
        Dictionary<string, object?> bad = Request("r1", "seed_code:11112222|c_id:bad|");
        switch (fault)
        {
            case "no created_time":
                bad.Remove("created_time");
                break;
            case "unreadable created_time":
                bad["created_time"] = "yesterday-ish";
                break;
            case "no c_id":
                bad["data"] = "seed_code:11112222|";
                break;
            case "no sender at all":
                bad.Remove("from");
                break;
            case "no message":
                bad.Remove("message");
                break;
            case "no recipient name":
                ((Dictionary<string, object?>)bad["to"]!).Remove("name");
                break;
            case "unpaired recipients":
                // Two recipient ids against one name cannot be paired, and this costs the whole
                // request, not just the second player.
                bad["data"] = "seed_code:11112222|c_id:bad|to:1,2|to_names:A|";
                break;
        }

        // The faulty request stands between two good ones, so a loop that stopped at the first
        // fault would lose "good2".
        List<Challenge> challenges = FacebookManager.ExtractChallenges(Result(Request("r0", "seed_code:12345678|c_id:good0|"), bad, Request("r2", "seed_code:87654321|c_id:good2|")));

        Assert.Equal(["good0", "good2"], challenges.Select(c => c.challengeID));
        Assert.Contains(log.Messages, m => m.StartsWith(reason!, StringComparison.Ordinal));
    }

    [Fact]
    public void GoodRequestFillsTheChallenge()
    {
        Dictionary<string, object?> request = Request("r9", "seed_code:12345678|c_id:260101_abc|to:7,8|to_names:Bob,Carol|");

        Challenge challenge = Assert.Single(FacebookManager.ExtractChallenges(Result(request)));

        Assert.Equal(("260101_abc", "12345678", "r9", "Ada", "100"), (challenge.challengeID, challenge.seed, challenge.facebookID, challenge.fromName, challenge.fromID));
        // The "+0000" offset means the clock time in the request is already UTC.
        Assert.Equal(new DateTime(2026, 1, 1, 10, 30, 0, DateTimeKind.Utc), challenge.createdTime);
        // DateTime equality compares ticks and ignores Kind, so the check above would pass for a
        // local time as well.
        Assert.Equal(DateTimeKind.Utc, challenge.createdTime.Kind);
        // Ids and names are matched by position: 7 with Bob, 8 with Carol. They come from the data
        // text, not from the "to" object, whose id is 200.
        Assert.Equal("Bob", challenge.players["7"]);
        Assert.Equal("Carol", challenge.players["8"]);
    }

    [Fact]
    public void RequestWithoutSenderObjectTakesTheSenderFromItsData()
    {
        // With "from" removed, f_name and f_id in the data are the remaining source of the sender;
        // a request with neither is skipped.
        Dictionary<string, object?> request = Request("r3", "seed_code:12345678|c_id:c3|f_name:Dora|f_id:300|");
        request.Remove("from");

        Challenge challenge = Assert.Single(FacebookManager.ExtractChallenges(Result(request)));

        Assert.Equal(("Dora", "300"), (challenge.fromName, challenge.fromID));
    }

    [Fact]
    public void ResultWithoutDataGivesNoChallenges()
    {
        Assert.Empty(FacebookManager.ExtractChallenges(new Dictionary<string, object?>()));
        Assert.Empty(FacebookManager.ExtractChallenges(null));
    }

    private static Dictionary<string, object?> Result(params Dictionary<string, object?>[] requests) =>
        new() { ["data"] = requests.Cast<object?>().ToList() };

    /// <summary>
    /// Each call builds new dictionaries, so a test can remove fields, even nested ones, without
    /// touching another request.
    /// </summary>
    private static Dictionary<string, object?> Request(string id, string data) => new()
    {
        ["id"] = id,
        ["from"] = new Dictionary<string, object?> { ["id"] = "100", ["name"] = "Ada" },
        ["to"] = new Dictionary<string, object?> { ["id"] = "200", ["name"] = "Bob" },
        ["message"] = "Quillet Challenge",
        ["data"] = data,
        ["created_time"] = "2026-01-01T10:30:00+0000",
    };
}
