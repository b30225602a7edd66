/*
 * Checks that a guest who tries an account login on a build without drawn forms gets a warning,
 * not a cancel, and stays the same guest.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class NoFormsLoginTests : IDisposable
{
    private readonly OnlineWorld bare = new(withForms: false);

    public void Dispose() => bare.Dispose();

    [Fact]
    public void WithoutDrawnFormsTheLogInSaysAccountsAreNotAvailableInsteadOfACancel()
    {
        bare.LoginAsGuest();
        // Read before the attempt, to compare with the identity left after it.
        string? guest = GlobalGameState.userID;
        using LogCapture log = new();
        bool? result = null;

        bare.Sync.LoginFacebook(ok => result = ok);
        MainThread.PumpUntil(() => result != null, "the account login");

        Assert.True(log.Has(QuilletAccountsNetwork.NoFormsMessage, LogLevel.Warning));
        Assert.False(log.Has("User cancelled login."));
        Assert.Equal(guest, GlobalGameState.userID);
    }
}
