using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>The sync manager's cache of the player's challenges, as its listeners fill it.</summary>
public sealed class ChallengeCacheTests : IDisposable
{
    private readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    private static Challenge Record(string id, int minutes) => new() { challengeID = id, createdTime = new DateTime(2026, 12, 20, 12, minutes, 0, DateTimeKind.Utc) };

    // What the list listener does with a delivery: one registration per frame, then the cache.
    private static void Deliver(SyncManager sync, params Challenge[] records)
    {
        System.Collections.IEnumerator run = sync.AddChallengeListeners([.. records], _ => { });
        while (run.MoveNext())
        {
        }
    }

    [Fact]
    public void AChallengeHeldSinceBeforeTheLastDeliveryIsStillRemovedByItsID()
    {
        SyncManager sync = world.Sync;
        sync.onChallengesChangedCallback = _ => { };
        Challenge held = Record("c1", 1);
        Deliver(sync, held, Record("c2", 2));

        // The listener read the records again: equal copies, new objects.
        Deliver(sync, Record("c1", 1), Record("c2", 2));
        Assert.DoesNotContain(sync.GetCachedChallenges(), c => ReferenceEquals(c, held));

        sync.RemoveCachedChallenge(held);

        Assert.Equal(["c2"], sync.GetCachedChallenges().Select(c => c.challengeID));
    }
}
