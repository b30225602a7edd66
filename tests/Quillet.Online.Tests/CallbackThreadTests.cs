/*
 * Runs the operations listed by name in a table against a small seeded store and compares the
 * thread of each callback with the thread of the test. The constructor writes the records the
 * operations work on, the theory takes one table row at a time, and Start turns the row's name
 * into the actual call. A new operation therefore needs both a row in Operations and a case in
 * Start.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>
/// Where each store operation reports: most through the main-thread queue, a few lobby, result and
/// high-score writes straight from the thread that completed them.
/// </summary>
public sealed class CallbackThreadTests : IDisposable
{
    /// <summary>
    /// The first six characters name the bucket the record lies in, which is why the constructor
    /// writes it under challenges/250312.
    /// </summary>
    private const string ID = "250312_threads";
    private const string Seed = "03251234";
    private readonly StoreHost host = new();
    private readonly Challenge challenge;

    /// <summary>
    /// Seeds the same challenge in three places, as a record, as a link and as a recent game, so
    /// that updates and removals have something to act on. The stored score is -1, not played,
    /// while the local copy holds 12 to be written.
    /// </summary>
    public CallbackThreadTests()
    {
        host.PlayAs("me", "Me");
        host.Put("challenges/250312/" + ID, Tree.Record(Seed, ("me", -1L)));
        host.Put("users/me/challenges/" + ID, 0L);
        host.Put("users/me/recent/" + ID, Tree.Record(Seed));
        challenge = new Challenge { challengeID = ID, seed = Seed };
        challenge.scores["me"] = 12;
    }

    /// <summary>
    /// The flag is a promise to callers: after a false row the callback runs on another thread, so
    /// code in it cannot count on being on the main one. Changing a flag changes what callers must
    /// do.
    /// </summary>
    public static TheoryData<string, bool> Operations => new()
    {
        // operation, reports on the main thread
        { "PostChallenge", true },
        { "PostChallengeToRecent", true },
        { "AddChallengeLinkToUser", true },
        { "AddPlayerToChallenge", true },
        { "IncrementStat", true },
        { "SetStat", true },
        { "ChangeHighScoreUserID", true },
        { "PostDailyChallenge", true },
        { "PostDailyScore", true },
        { "PostDailyScoreToLeaderboard", true },
        { "PostBestScoreToLeaderboard", true },
        { "DeleteUserFolder", true },
        { "GetDailyScore", true },
        { "IsGuestAccount", true },
        { "UpdateInLobbyTime", false },
        { "UpdateChallengeStarted", false },
        { "UpdateChallengeWordsAndScore", false },
        { "RemoveChallenge", false },
        { "RemoveChallengeFromRecent", false },
        { "PostBoardScore", false },
        { "LinkUserHighScore", false },
        { "RemoveUserHighScoreLink", false },
        { "GetDailyWinsCount", false },
    };

    public void Dispose() => host.Dispose();

    [Theory]
    [MemberData(nameof(Operations))]
    public void EachOperationReportsOnTheThreadItPromises(string operation, bool onMain)
    {
        int testThread = Environment.CurrentManagedThreadId;
        // The thread id has to be taken inside the callback, because once Call returns the code is
        // back on the test thread whatever happened. The test thread plays the main thread, so
        // equal ids mean the report came there. A false row also fails if the callback runs
        // directly inside the starting call.
        int reportThread = host.Call<int>(done => Start(operation, () => done(Environment.CurrentManagedThreadId)), operation);

        Assert.Equal(onMain, reportThread == testThread);
    }

    /// <summary>
    /// The results passed to the callbacks are ignored, since the thread is what counts here. The
    /// join, for one, meets a record that already lists me.
    /// </summary>
    private void Start(string operation, Action report)
    {
        FirebaseManager m = host.Manager;
        switch (operation)
        {
            case "PostChallenge": m.PostChallenge(challenge, _ => report(), FirebaseChallengeHelpers.ChallengeLocation.Challenges); break;
            case "PostChallengeToRecent": m.PostChallengeToRecent(challenge, _ => report()); break;
            case "AddChallengeLinkToUser": FirebaseChallengeHelpers.AddChallengeLinkToUser(ID, "you", _ => report()); break;
            case "AddPlayerToChallenge": FirebaseChallengeHelpers.AddPlayerToChallenge(ID, _ => report()); break;
            case "IncrementStat": m.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, _ => report()); break;
            case "SetStat": FirebaseUserHelpers.SetStat(FirebaseUserHelpers.STAT_TOTAL_GAMES, 3L, _ => report()); break;
            case "ChangeHighScoreUserID": FirebaseHighScoreHelpers.ChangeHighScoreUserID(Seed, "old", "me", _ => report()); break;
            case "PostDailyChallenge": m.PostDailyChallenge(new Challenge { challengeID = "2025_03_13", seed = Seed }, _ => report()); break;
            case "PostDailyScore": m.PostDailyScore(5, "2025_03_12", _ => report()); break;
            case "PostDailyScoreToLeaderboard": m.PostDailyScoreToLeaderboard(5, 2, _ => report()); break;
            case "PostBestScoreToLeaderboard": m.PostBestScoreToLeaderboard(Seed, 5, 2, _ => report()); break;
            case "DeleteUserFolder": m.DeleteUserFolder("me", false, _ => report()); break;
            case "GetDailyScore": m.GetDailyScore((_, _) => report()); break;
            case "IsGuestAccount": FirebaseUserHelpers.IsGuestAccount("me", _ => report()); break;
            case "UpdateInLobbyTime": m.UpdateInLobbyTime(challenge, _ => report()); break;
            case "UpdateChallengeStarted": m.UpdateChallengeStarted(ID, 1, _ => report()); break;
            case "UpdateChallengeWordsAndScore": m.UpdateChallengeWordsAndScore(challenge, _ => report()); break;
            case "RemoveChallenge": m.RemoveChallenge(challenge, _ => report()); break;
            case "RemoveChallengeFromRecent": FirebaseChallengeHelpers.RemoveChallengeFromRecent(challenge, _ => report()); break;
            case "PostBoardScore": FirebaseHighScoreHelpers.PostBoardScore(challenge, host.Node("boards/" + Seed), _ => report()); break;
            case "LinkUserHighScore": m.LinkUserHighScore("me", Seed, _ => report()); break;
            case "RemoveUserHighScoreLink": FirebaseHighScoreHelpers.RemoveUserHighScoreLink("me", Seed, _ => report()); break;
            case "GetDailyWinsCount": m.GetDailyWinsCount((_, _) => report()); break;
            // A row without a case fails at once with its name, instead of waiting for a report
            // that cannot come.
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
