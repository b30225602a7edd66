/*
 * Checks what CreateUserFolder does with a guest's data when an account signs in on the same
 * device. The constructor signs in a guest, stores its ID in GUEST_ID and creates its folder. Each
 * test then seeds or removes data and calls SignInAccountAndCreateFolder, whose result is the
 * success of the folder creation, transfer included. A new account takes over the guest's data, an
 * existing one keeps its own, and a guest without a local credential is left as it was. Guest data
 * may go after the callback, so the tests pump until it has.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class GuestTransferTests : IDisposable
{
    private const string Today = "2025_03_12";
    private readonly StoreHost host = new(configure: o => o.Verifiers.Add(new TestVerifier()));
    private readonly string guest;

    public GuestTransferTests()
    {
        (bool ok, string? id) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserAnonomously((s, i) => done((s, i))), "the guest sign-in");
        Assert.True(ok);
        guest = id!;
        // CreateUserFolder is later given only the account's ID, so the guest to transfer has to
        // be known from state kept on the device, such as this preference.
        Preferences.SetString(PreferenceKeys.GUEST_ID, guest);
        host.PlayAs(guest, "Guest (0042)", guest: true);
        host.Call<bool>(done => host.Manager.CreateUserFolder(guest, "Guest (0042)", true, s => done(s)), "the guest folder");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EveryStepMovesItsDataAndHighScoresEndAfterTheLastBoard()
    {
        string[] boards = ["11110001", "11110002", "11110003"];
        foreach (string board in boards)
        {
            host.Put("guests/" + guest + "/high_scores/" + board, "2025-03-01T00:00:00.0000000Z");
            host.Put("boards/" + board, Tree.Map((guest, 60L), ("rival", 20L)));
        }

        // The account already has a better score on the middle board, so that move has to keep 90
        // and not overwrite it with the guest's 60.
        host.Put("boards/11110002/acc", 90L);
        host.Put("guests/" + guest + "/stats", Tree.Map(("total_games", 5L)));
        host.Put("daily/scores/" + Today + "/" + guest, Tree.Map(("score", 40L)));
        host.Put("daily/wins/" + guest, 2L);
        // Capturing starts after the setup, so the lines counted below come from the account's
        // sign-in and transfer.
        using var log = new LogCapture();

        bool ok = SignInAccountAndCreateFolder("acc");

        Assert.True(ok);
        foreach (string board in boards)
        {
            IDictionary<string, object> table = Tree.AsMap(host.Get("boards/" + board));
            Assert.False(table.ContainsKey(guest));
            Assert.Equal(board == "11110002" ? 90L : 60L, table["acc"]);
            Assert.True(host.Exists("users/acc/high_scores/" + board));
        }

        Assert.Equal(5L, host.Get("users/acc/stats/total_games"));
        Assert.Equal(40L, host.Get("daily/scores/" + Today + "/acc/score"));
        Assert.Equal(2L, host.Get("daily/wins/acc"));
        Assert.Equal(guest, host.Get("users/acc/guest_id"));
        MainThread.PumpUntil(
            () => !host.Exists("guests/" + guest) && !host.Exists("daily/wins/" + guest) && !host.Exists("daily/scores/" + Today + "/" + guest),
            "the guest's data to go");

        IReadOnlyList<string> lines = log.Messages;
        int stepEnd = IndexOf(lines, "Task High Score copy ended with status: True.");
        foreach (string board in boards)
        {
            // Each board's line must come before the step's own line, which proves that the step
            // waits for its last board before it reports success.
            Assert.True(IndexOf(lines, "High scores id " + board + " change finshed with status: Success") < stepEnd);
        }

        // The transfer runs in five steps, and each has to log its own success. A step that is
        // added or dropped changes this count.
        Assert.Equal(5, lines.Count(l => l.StartsWith("Task ", StringComparison.Ordinal) && l.EndsWith("ended with status: True.", StringComparison.Ordinal)));
        Assert.Equal("Guest account transferred with success=True", lines.Last(l => l.StartsWith("Guest account transferred", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnEmptyGuestTransfersAndClearsTheAccountsMatchingNodes()
    {
        // The guest has a folder from the constructor but no scores or stats. Having nothing to
        // copy must count as success, and guest_id is still written.
        bool ok = SignInAccountAndCreateFolder("acc");

        Assert.True(ok);
        Assert.False(host.Exists("users/acc/high_scores"));
        Assert.False(host.Exists("users/acc/stats"));
        Assert.Equal(guest, host.Get("users/acc/guest_id"));
        MainThread.PumpUntil(() => !host.Exists("guests/" + guest), "the guest folder to go");
    }

    [Fact]
    public void AnExistingAccountOnlyDeletesTheGuestFolder()
    {
        host.Put("guests/" + guest + "/stats/total_games", 8L);
        // Written before the sign-in, this makes the account an existing one, which is what turns
        // the transfer into a plain deletion of the guest folder.
        host.Put("users/acc", Tree.Map(("user_name", "Acc"), ("stats", Tree.Map(("total_games", 1L)))));

        bool ok = SignInAccountAndCreateFolder("acc");

        Assert.True(ok);
        MainThread.PumpUntil(() => !host.Exists("guests/" + guest), "the guest folder to go");
        // The account keeps its own count of 1: the guest's 8 neither replaces it nor is added to
        // it.
        Assert.Equal(1L, host.Get("users/acc/stats/total_games"));
        Assert.False(host.Exists("users/acc/guest_id"));
    }

    [Fact]
    public void AGuestThisDeviceHoldsNoCredentialForIsLeftAlone()
    {
        // The guest's folder and the stored GUEST_ID remain, so the missing credential is the one
        // thing that stops the transfer.
        File.Delete(Path.Combine(host.Folder, "guest-credential.json"));
        host.Put("guests/" + guest + "/stats/total_games", 8L);
        using var log = new LogCapture();

        bool ok = SignInAccountAndCreateFolder("acc");

        Assert.False(ok);
        // Gives a late copy or deletion time to show before the data is checked for being
        // untouched.
        MainThread.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.Equal(8L, host.Get("guests/" + guest + "/stats/total_games"));
        Assert.False(host.Exists("users/acc/stats"));
        Assert.False(host.Exists("users/acc/guest_id"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("holds no credential", StringComparison.Ordinal));
    }

    private static int IndexOf(IReadOnlyList<string> lines, string line)
    {
        int index = lines.ToList().IndexOf(line);
        // A missing line gives -1, which would pass the "less than stepEnd" comparison unnoticed,
        // so it has to fail here.
        Assert.True(index >= 0, "missing log line: " + line);
        return index;
    }

    // As the login flow does: sign out of the guest, sign in the account, then make its folder.
    private bool SignInAccountAndCreateFolder(string account)
    {
        host.Manager.Logout();
        (bool signedIn, string? id) = host.Call<(bool, string?)>(done => host.Manager.AuthenticateUserFacebook("token-" + account, (s, i) => done((s, i))), "the account sign-in");
        Assert.True(signedIn);
        Assert.Equal(account, id);
        host.PlayAs(account, "Acc");
        return host.Call<bool>(done => host.Manager.CreateUserFolder(account, "Acc", false, s => done(s)), "the account folder");
    }
}
