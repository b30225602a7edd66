/*
 * Checks that overlapping calls to SyncManager.Initialise share one connection and one login while
 * each caller still gets its own answer. The second call is made before the first has reported its
 * login, then the main thread is pumped until the reports arrive. Counted log lines show how often
 * a start step ran, and GlobalGameState shows who ended up logged in. A failed start is not shared
 * with later callers: the next call begins again with a new FirebaseManager.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>
/// Two screens start at once: the second asks to be initialised before the first one's connection
/// or login has answered. Both must be served by that one attempt.
/// </summary>
public sealed class SyncManagerStartupTests : IDisposable
{
    /// <summary>
    /// Extra pumping after the first reports, so that a late second answer would still land in the
    /// lists and fail the test.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);
    private readonly OnlineWorld world = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// No account is remembered here, so a guest is the only way in: the login succeeds when either
    /// caller allows one, whichever came first.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false)]
    [InlineData(true, true, false, true)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, true, false, true)]
    public void SecondInitialiseWhileTheFirstIsPendingJoinsItAndEachCallerIsAnsweredOnce(
        bool connectionStillOpening, bool firstTriesGuest, bool secondTriesGuest, bool loggedIn)
    {
        List<bool> firstInit = [];
        List<bool> firstAuth = [];
        List<bool> secondInit = [];
        List<bool> secondAuth = [];

        world.Sync.Initialise(firstInit.Add, firstAuth.Add, firstTriesGuest);
        // Initialise sets this before returning, so the connection can be held and later compared
        // with the one in use after the second call.
        FirebaseManager connection = world.Sync.firebase!;
        if (!connectionStillOpening)
        {
            // The connection is open; the login it started has not answered yet.
            MainThread.PumpUntil(() => connection.isFirebaseInitialized, "the connection");
            // If the login had already answered, the second call would not overlap it and the case
            // would prove nothing.
            Assert.Empty(firstAuth);
        }

        world.Sync.Initialise(secondInit.Add, secondAuth.Add, secondTriesGuest);
        MainThread.PumpUntil(() => firstAuth.Count > 0 && secondAuth.Count > 0, "both login reports");
        MainThread.PumpFor(Settle);

        Assert.Same(connection, world.Sync.firebase);
        Assert.Equal(1, Count("Initialising SyncManager."));
        Assert.Equal(1, Count("Firebase initialised!"));
        Assert.Equal(1, Count("Running Facebook initialisation!"));
        // The connection is reported apart from the login, so this is true even in the cases where
        // nobody gets logged in.
        Assert.Equal([true], firstInit);
        Assert.Equal([true], secondInit);
        Assert.Equal([loggedIn], firstAuth);
        Assert.Equal([loggedIn], secondAuth);
        Assert.Equal(loggedIn, GlobalGameState.loggedIn);
        Assert.Equal(loggedIn ? 1 : 0, Count("Running guest authentication."));
        // Two callers that both ask for a guest must leave one stored guest, not two.
        Assert.Equal(loggedIn ? 1 : 0, world.Read("guests").ChildrenCount);
    }

    [Fact]
    public void SecondCallerAskingForAGuestWhileAnAccountIsBeingRestoredGetsTheAccount()
    {
        AccountSession ada = world.CreateAccount("ada_l", "Ada");
        SocialSessionStore.Save(ada);
        List<bool> first = [];
        List<bool> second = [];

        world.Sync.Initialise(null, first.Add, false);
        // Allowing a guest is only a fallback, so this call must wait for the restored account
        // instead of starting a guest login.
        world.Sync.Initialise(null, second.Add, true);
        MainThread.PumpUntil(() => first.Count > 0 && second.Count > 0, "both login reports");
        MainThread.PumpFor(Settle);

        Assert.Equal([true], first);
        Assert.Equal([true], second);
        Assert.Equal((ada.Profile.Id, "Ada", false), (GlobalGameState.userID, GlobalGameState.userName, GlobalGameState.isGuest));
        Assert.Equal(1, Count("Firebase authentication completed!"));
        Assert.Equal(0, Count("Running guest authentication."));
    }

    [Fact]
    public void FailedStartAnswersEveryWaitingCallerAndTheNextCallTriesAgain()
    {
        List<bool> firstInit = [];
        List<bool> firstAuth = [];
        List<bool> secondInit = [];
        List<bool> secondAuth = [];
        // The address takes effect at the next start, so it has to be set before the first
        // Initialise.
        world.UseDatabaseUrl("not a url");
        try
        {
            world.Sync.Initialise(firstInit.Add, firstAuth.Add, true);
            world.Sync.Initialise(secondInit.Add, secondAuth.Add, true);
            MainThread.PumpUntil(() => firstAuth.Count > 0 && secondAuth.Count > 0, "both failure reports");
            MainThread.PumpFor(Settle);
        }
        finally
        {
            // Restored before the retry below, which needs the embedded store to succeed.
            world.UseDatabaseUrl(null);
        }

        // A failed connection answers both kinds of callback, once each, so no caller is left
        // waiting for a login that cannot come.
        Assert.All([firstInit, firstAuth, secondInit, secondAuth], reports => Assert.Equal([false], reports));
        Assert.Equal(1, Count("Firebase initialisation failed!"));
        Assert.False(world.Sync.IsInitialised());

        FirebaseManager failed = world.Sync.firebase!;
        List<bool> retry = [];
        world.Sync.Initialise(null, retry.Add, true);
        MainThread.PumpUntil(() => retry.Count > 0, "the retried login");

        // A retry on the failed manager would meet the same broken connection.
        Assert.NotSame(failed, world.Sync.firebase);
        Assert.Equal([true], retry);
        Assert.True(world.Sync.IsInitialised());
        Assert.True(GlobalGameState.loggedIn);
    }

    [Fact]
    public void ACallerWhoseCallbackThrowsDoesNotCostTheOthersTheirAnswer()
    {
        List<bool> second = [];

        // This caller is registered first, so an exception that escaped its callback could stop
        // the answer to the second.
        world.Sync.Initialise(null, _ => throw new InvalidOperationException("screen already gone"), true);
        world.Sync.Initialise(null, second.Add, true);
        MainThread.PumpUntil(() => second.Count > 0, "the second report");

        Assert.Equal([true], second);
        // The exception is not lost either: its message must reach the log as an error.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("screen already gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// Compares the whole message, so a longer line that merely contains the text is not counted.
    /// </summary>
    private int Count(string message) => log.Messages.Count(m => m == message);
}
