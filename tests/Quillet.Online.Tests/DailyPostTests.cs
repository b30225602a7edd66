/*
 * Signs in a real guest, posts a daily challenge as that guest and reads the same day back, so the
 * refusal has to show both in the callback and in the store.
 */
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>A daily board post under the shipped access rules, where only the service may write the boards.</summary>
public sealed class DailyPostTests : IDisposable
{
    private readonly StoreHost host = new(configure: o => o.EmbeddedRules = AccessRules.Default);

    public void Dispose() => host.Dispose();

    [Fact]
    public void APlayersRefusedDailyPostReportsFailureAndStoresNothing()
    {
        (bool ok, _) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserAnonomously((s, id) => done((s, id))), "the guest sign-in");
        // If the sign-in failed, the post could be refused for that reason, and the result would
        // say nothing about the access rules.
        Assert.True(ok);
        var daily = new Challenge { challengeID = "2025_03_12", seed = "03250001" };

        bool posted = host.Call<bool>(done => host.Manager.PostDailyChallenge(daily, s => done(s)), "the daily post");
        (bool found, _) = host.Call<(bool, Challenge?)>(done => host.Manager.GetDailyChallenge((s, c) => done((s, c)), "2025_03_12"), "the daily read");

        Assert.False(posted);
        Assert.False(found);
    }
}
