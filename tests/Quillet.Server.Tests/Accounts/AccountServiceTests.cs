/*
 * Tests the account service over a real SQLite file: sign-up, log-in, tokens, friendships, app
 * requests and deletion. xUnit builds a new instance of the class for each test, so no test sees
 * another's folder, database or clock. A test signs players up, passes the returned access tokens
 * to later calls, and checks either the data that comes back or the error code that ErrorOf takes
 * from the exception. Time moves only when a test changes the clock, which makes lockout and token
 * expiry repeatable.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Quillet.Cloud;

namespace Quillet.Server.Tests;

public sealed class AccountServiceTests : IDisposable
{
    /// <summary>
    /// This has to stay a constant, because the InlineData attributes below use it as an argument.
    /// </summary>
    private const string Password = "correct horse battery";
    private readonly TempFolder folder = new();
    private readonly ManualClock clock = new(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc));
    private readonly AccountService accounts;

    public AccountServiceTests()
    {
        // Field initialisers run before this body, so the folder and the clock already exist when
        // the service is built on them.
        accounts = new AccountService(new SocialAccountStore(folder.File("accounts.db")), TestOptions(), clock);
    }

    public void Dispose()
    {
        // Closed SQLite connections stay open in the pool and keep hold of the database file. The
        // pools are emptied first so that the folder can be removed on systems that refuse to
        // delete open files.
        SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    /// <summary>
    /// The lowest permitted iteration count keeps hashing cheap, since almost every test signs
    /// somebody up. The limit of three failed log-ins is the number the lockout test counts to, so
    /// change them together.
    /// </summary>
    internal static AccountOptions TestOptions() => new() { PasswordIterations = PasswordHasher.MinimumIterations, MaxFailedLogins = 3 };

    /// <summary>
    /// ThrowsAsync accepts exactly AccountException. An action that succeeds, or throws another
    /// type, fails the test here instead of returning a code.
    /// </summary>
    private static async Task<AccountError> ErrorOf(Func<Task> action) =>
        (await Assert.ThrowsAsync<AccountException>(action)).Error;

    [Fact]
    public async Task SignUpThenLogInGivesTheSameAccountAndADifferentToken()
    {
        AccountSession created = await accounts.SignUpAsync("Ada_L", "Ada Lovelace", Password);
        // User names are trimmed and compared without case: "Ada_L" was signed up, "  ada_l " logs
        // in, and the profile holds "ada_l".
        AccountSession again = await accounts.LogInAsync("  ada_l ", Password);

        Assert.Equal(created.Profile, again.Profile);
        Assert.Equal("ada_l", created.Profile.UserName);
        Assert.Equal("Ada Lovelace", created.Profile.Name);
        // An id is fifteen digits with no leading zero.
        Assert.Matches("^[1-9][0-9]{14}$", created.Profile.Id);
        Assert.NotEqual(created.AccessToken, again.AccessToken);
        // Logging in again does not end the earlier session, so both tokens must lead to the same
        // profile.
        Assert.Equal(created.Profile, await accounts.GetMeAsync(created.AccessToken));
        Assert.Equal(created.Profile, await accounts.GetMeAsync(again.AccessToken));
    }

    /// <summary>
    /// The rows differ from a good log-in by the case of one letter, by an empty password and by a
    /// name nobody registered. They share one error code so that the answer does not reveal whether
    /// a name exists.
    /// </summary>
    [Theory]
    [InlineData("ada_l", "correct horse batterY")]
    [InlineData("ada_l", "")]
    [InlineData("nobody", Password)]
    public async Task WrongPasswordOrUnknownNameIsRefusedAlike(string userName, string password)
    {
        await accounts.SignUpAsync("ada_l", "Ada", Password);

        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync(userName, password)));
    }

    [Theory]
    [InlineData("ada_l")]
    [InlineData("ADA_L")]
    [InlineData(" Ada_L ")]
    public async Task DuplicateUserNameIsRefusedWhateverItsCase(string second)
    {
        await accounts.SignUpAsync("ada_l", "Ada", Password);

        Assert.Equal(AccountError.UserNameTaken, await ErrorOf(() => accounts.SignUpAsync(second, "Someone else", "another password")));
        // The refused sign-up must not replace the first account's password, so the newcomer's
        // password still fails for that name.
        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("ada_l", "another password")));
    }

    /// <summary>
    /// In order: a name of two characters, one with a space, one with a semicolon, one of 26
    /// characters, an empty display name, a display name with markup, and a password of five
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("ab", "Name", Password)]
    [InlineData("has space", "Name", Password)]
    [InlineData("semi;colon", "Name", Password)]
    [InlineData("averyveryverylongusername1", "Name", Password)]
    [InlineData("valid", "", Password)]
    [InlineData("valid", "<b>bold</b>", Password)]
    [InlineData("valid", "Name", "short")]
    public async Task MalformedSignUpIsRefused(string userName, string displayName, string password)
    {
        Assert.Equal(AccountError.InvalidInput, await ErrorOf(() => accounts.SignUpAsync(userName, displayName, password)));
        // In the two rows with a bad display name, the name "valid" came with this same password.
        // A successful log-in here would mean the refused sign-up had still left an account
        // behind.
        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("valid", Password)));
    }

    [Fact]
    public async Task NeitherPasswordNorTokenIsStoredInTheClear()
    {
        AccountSession session = await accounts.SignUpAsync("ada_l", "Ada", Password);
        // Closing the pooled connections lets SQLite finish with its files before they are read as
        // raw bytes.
        SqliteConnection.ClearAllPools();

        byte[] file = await File.ReadAllBytesAsync(folder.File("accounts.db"));
        // SQLite may keep recent writes only in the write-ahead log, and it can delete that log
        // when the last connection closes. The log is therefore searched when present and counted
        // as empty when not.
        byte[] wal = File.Exists(folder.File("accounts.db-wal")) ? await File.ReadAllBytesAsync(folder.File("accounts.db-wal")) : [];
        // Bytes that are not valid UTF-8 turn into replacement characters, but ASCII text such as
        // the password would survive and be found.
        string stored = Encoding.UTF8.GetString([.. file, .. wal]);

        Assert.DoesNotContain(Password, stored, StringComparison.Ordinal);
        Assert.DoesNotContain(session.AccessToken, stored, StringComparison.Ordinal);
        // Finding the hash prefix proves that the account's row is in the searched text. Without
        // it, the two checks above would also pass on an empty file.
        Assert.Contains("pbkdf2-sha256$", stored, StringComparison.Ordinal);
    }

    [Fact]
    public async Task RepeatedFailedLogInsLockTheNameForAWhile()
    {
        await accounts.SignUpAsync("ada_l", "Ada", Password);
        // Three wrong guesses use up MaxFailedLogins, and each is still answered as wrong
        // credentials. The lock shows on the fourth attempt, which is refused although its
        // password is right.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("ada_l", "guess " + i)));
        }

        Assert.Equal(AccountError.TooManyAttempts, await ErrorOf(() => accounts.LogInAsync("ada_l", Password)));

        // Eleven minutes is enough for the lock to have ended. The test does not fix its exact
        // length.
        clock.UtcNow += TimeSpan.FromMinutes(11);
        Assert.Equal("ada_l", (await accounts.LogInAsync("ada_l", Password)).Profile.UserName);
    }

    [Fact]
    public async Task TokenStopsWorkingAfterLogOutOrLongDisuse()
    {
        AccountSession first = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession second = await accounts.LogInAsync("ada_l", Password);

        // Logging out ends only the token passed in; the second session is used successfully
        // below.
        await accounts.LogOutAsync(first.AccessToken);
        Assert.Equal(AccountError.Unauthenticated, await ErrorOf(() => accounts.GetMeAsync(first.AccessToken)));

        // The second token still works after 179 days. It is then left unused for 181 more, 360
        // days after the log-in, and must be refused.
        clock.UtcNow += TimeSpan.FromDays(179);
        Assert.Equal("ada_l", (await accounts.GetMeAsync(second.AccessToken)).UserName);
        clock.UtcNow += TimeSpan.FromDays(181);
        Assert.Equal(AccountError.Unauthenticated, await ErrorOf(() => accounts.GetMeAsync(second.AccessToken)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("qa_not-a-real-token")]
    [InlineData("Bearer something")]
    public async Task VerifierRefusesUnknownTokens(string token)
    {
        QuilletAccountVerifier verifier = new(accounts);

        // A bad token has to come back as an invalid result without an id. An exception from the
        // verifier would fail the test.
        CredentialVerification result = await verifier.VerifyAsync(new Credential("facebook", token), CancellationToken.None);

        Assert.False(result.Valid);
        Assert.Null(result.ProviderUserId);
    }

    [Fact]
    public async Task VerifierGivesTheAccountIdAndMarksTheAccountAsPlaying()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);
        await accounts.AddFriendAsync(ada.AccessToken, "bob");
        await accounts.AcceptFriendAsync(bob.AccessToken, ada.Profile.Id);
        // Signing up and making friends do not count as playing, so the flag is still false before
        // the verifier runs.
        Assert.False((await accounts.GetFriendsAsync(ada.AccessToken)).Single().PlaysGame);

        CredentialVerification result = await new QuilletAccountVerifier(accounts).VerifyAsync(new Credential("facebook", bob.AccessToken), CancellationToken.None);

        Assert.True(result.Valid);
        // The verifier hands out the account id itself, so the id a game sign-in receives is the
        // one that friend lists use.
        Assert.Equal(bob.Profile.Id, result.ProviderUserId);
        Assert.True((await accounts.GetFriendsAsync(ada.AccessToken)).Single().PlaysGame);
    }

    [Fact]
    public async Task FriendInvitationWaitsForTheOtherPlayerToAccept()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);

        Assert.Equal(FriendInvitationResult.Invited, await accounts.AddFriendAsync(ada.AccessToken, "BOB"));
        // Until Bob accepts, neither side has a friend, and the invitation is listed for Bob
        // alone.
        Assert.Empty(await accounts.GetFriendsAsync(ada.AccessToken));
        Assert.Empty(await accounts.GetFriendsAsync(bob.AccessToken));
        Assert.Empty(await accounts.GetFriendInvitationsAsync(ada.AccessToken));
        Assert.Equal(ada.Profile.Id, (await accounts.GetFriendInvitationsAsync(bob.AccessToken)).Single().Id);
        // Ada cannot accept on Bob's behalf: he sent her no invitation, so there is nothing to
        // find.
        Assert.Equal(AccountError.NotFound, await ErrorOf(() => accounts.AcceptFriendAsync(ada.AccessToken, bob.Profile.Id)));

        await accounts.AcceptFriendAsync(bob.AccessToken, ada.Profile.Id);

        Assert.Equal(bob.Profile.Id, (await accounts.GetFriendsAsync(ada.AccessToken)).Single().Id);
        Assert.Equal(ada.Profile.Id, (await accounts.GetFriendsAsync(bob.AccessToken)).Single().Id);
        Assert.Empty(await accounts.GetFriendInvitationsAsync(bob.AccessToken));

        // Either side can end a friendship. Bob removes Ada, her list empties too, and her own
        // attempt to remove him then finds nothing.
        await accounts.RemoveFriendAsync(bob.AccessToken, ada.Profile.Id);
        Assert.Empty(await accounts.GetFriendsAsync(ada.AccessToken));
        Assert.Equal(AccountError.NotFriends, await ErrorOf(() => accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "m", "t", "d")));
        Assert.Equal(AccountError.NotFound, await ErrorOf(() => accounts.RemoveFriendAsync(ada.AccessToken, bob.Profile.Id)));
    }

    [Fact]
    public async Task InvitingSomeoneWhoInvitedYouMakesYouFriends()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);
        await accounts.AddFriendAsync(ada.AccessToken, "bob");

        // An invitation that meets one in the other direction counts as acceptance, so the result
        // is Friends and not Invited.
        Assert.Equal(FriendInvitationResult.Friends, await accounts.AddFriendAsync(bob.AccessToken, "ada_l"));
        Assert.Single(await accounts.GetFriendsAsync(ada.AccessToken));
        Assert.Equal(AccountError.NotFound, await ErrorOf(() => accounts.AddFriendAsync(ada.AccessToken, "carol")));
        Assert.Equal(AccountError.InvalidInput, await ErrorOf(() => accounts.AddFriendAsync(ada.AccessToken, "ada_l")));
    }

    [Fact]
    public async Task RequestsGoToFriendsOnlyAndAreListedByTheirRecipient()
    {
        (AccountSession ada, AccountSession bob, AccountSession carol) = await ThreePlayersAdaFriendsWithBob();

        // One recipient who is not a friend refuses the whole call. Bob is a friend, yet he must
        // receive nothing either.
        Assert.Equal(AccountError.NotFriends, await ErrorOf(() => accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id, carol.Profile.Id], "m", "t", "d")));
        Assert.Empty(await accounts.GetAppRequestsAsync(bob.AccessToken));

        AppRequestResult sent = await accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "Quillet Challenge", "Quillet Challenge!", "seed_code:12345678|c_id:c1|");

        AppRequestInfo received = (await accounts.GetAppRequestsAsync(bob.AccessToken)).Single();
        Assert.Equal([bob.Profile.Id], sent.To);
        Assert.Equal(sent.RequestIds.Single(), received.Id);
        Assert.Equal((ada.Profile.Id, "Ada"), (received.From.Id, received.From.Name));
        Assert.Equal((bob.Profile.Id, "Bob"), (received.To.Id, received.To.Name));
        Assert.Equal(("Quillet Challenge", "Quillet Challenge!", "seed_code:12345678|c_id:c1|"), (received.Message, received.Title, received.Data));
        // The time comes from the injected clock, which has not moved since sending, so exact
        // equality holds.
        Assert.Equal(clock.UtcNow, received.CreatedTime);
        Assert.Empty(await accounts.GetAppRequestsAsync(ada.AccessToken));
        Assert.Empty(await accounts.GetAppRequestsAsync(carol.AccessToken));
    }

    /// <summary>
    /// The counts lie just outside the permitted range of one to eight.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public async Task RequestNeedsOneToEightRecipients(int count)
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        List<string> recipients = [];
        for (int i = 0; i < count; i++)
        {
            // The recipients are real, accepted friends, so with nine of them the refusal can only
            // come from the count and not from NotFriends.
            AccountSession friend = await accounts.SignUpAsync("friend" + i, "Friend " + i, Password);
            await accounts.AddFriendAsync(ada.AccessToken, "friend" + i);
            await accounts.AcceptFriendAsync(friend.AccessToken, ada.Profile.Id);
            recipients.Add(friend.Profile.Id);
        }

        AccountError error = await ErrorOf(() => accounts.SendAppRequestAsync(ada.AccessToken, recipients, "m", "t", "d"));

        Assert.Equal(count == 0 ? AccountError.InvalidInput : AccountError.TooManyRecipients, error);
    }

    [Theory]
    [InlineData("sender", true)]
    [InlineData("recipient", true)]
    [InlineData("stranger", false)]
    public async Task OnlySenderOrRecipientMayDeleteARequest(string who, bool allowed)
    {
        (AccountSession ada, AccountSession bob, AccountSession carol) = await ThreePlayersAdaFriendsWithBob();
        string id = (await accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "m", "t", "d")).RequestIds.Single();
        AccountSession deleter = who switch { "sender" => ada, "recipient" => bob, _ => carol };

        if (allowed)
        {
            await accounts.DeleteAppRequestAsync(deleter.AccessToken, id);
            Assert.Empty(await accounts.GetAppRequestsAsync(bob.AccessToken));
            // The request is gone for both parties after one deletion, so a repeat reports
            // NotFound.
            Assert.Equal(AccountError.NotFound, await ErrorOf(() => accounts.DeleteAppRequestAsync(deleter.AccessToken, id)));
        }
        else
        {
            Assert.Equal(AccountError.PermissionDenied, await ErrorOf(() => accounts.DeleteAppRequestAsync(deleter.AccessToken, id)));
            // A refused deletion must leave the request in the recipient's list.
            Assert.Single(await accounts.GetAppRequestsAsync(bob.AccessToken));
        }
    }

    [Fact]
    public async Task DeletedAccountLeavesNothingBehind()
    {
        (AccountSession ada, AccountSession bob, AccountSession _) = await ThreePlayersAdaFriendsWithBob();
        // This gives Ada a second session, through which her friend list is read after Bob's
        // account is gone.
        AccountSession otherDevice = await accounts.LogInAsync("ada_l", Password);
        await accounts.SendAppRequestAsync(ada.AccessToken, [bob.Profile.Id], "m", "t", "d");
        // Together with the friendship and the received request, this pending invitation gives
        // Bob's account several kinds of linked data to clean up.
        await accounts.AddFriendAsync(bob.AccessToken, "carol");

        await accounts.DeleteAccountAsync(bob.AccessToken);

        Assert.Equal(AccountError.Unauthenticated, await ErrorOf(() => accounts.GetMeAsync(bob.AccessToken)));
        Assert.Equal(AccountError.WrongCredentials, await ErrorOf(() => accounts.LogInAsync("bob", Password)));
        Assert.Empty(await accounts.GetFriendsAsync(otherDevice.AccessToken));
        Assert.Empty(await accounts.GetNamesAsync(ada.AccessToken, [bob.Profile.Id]));
        // The freed name can be registered again, but the new account gets a new id and must not
        // inherit the old one's requests or invitations.
        AccountSession newBob = await accounts.SignUpAsync("bob", "New Bob", Password);
        Assert.NotEqual(bob.Profile.Id, newBob.Profile.Id);
        Assert.Empty(await accounts.GetAppRequestsAsync(newBob.AccessToken));
        Assert.Empty(await accounts.GetFriendInvitationsAsync(newBob.AccessToken));
    }

    [Fact]
    public async Task NamesOfIdsLeaveOutUnknownIds()
    {
        (AccountSession ada, AccountSession bob, AccountSession _) = await ThreePlayersAdaFriendsWithBob();

        // The unknown id "999" is left out without an error, and callers may ask for their own
        // name as well.
        IReadOnlyDictionary<string, string> names = await accounts.GetNamesAsync(ada.AccessToken, [bob.Profile.Id, "999", ada.Profile.Id]);

        Assert.Equal(new Dictionary<string, string> { [bob.Profile.Id] = "Bob", [ada.Profile.Id] = "Ada" }, names);
    }

    /// <summary>
    /// Signs up three players and returns their sessions. AddFriendAsync only invites, so Bob must
    /// also accept; Carol stays unconnected and serves as the stranger.
    /// </summary>
    private async Task<(AccountSession Ada, AccountSession Bob, AccountSession Carol)> ThreePlayersAdaFriendsWithBob()
    {
        AccountSession ada = await accounts.SignUpAsync("ada_l", "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync("bob", "Bob", Password);
        AccountSession carol = await accounts.SignUpAsync("carol", "Carol", Password);
        await accounts.AddFriendAsync(ada.AccessToken, "bob");
        await accounts.AcceptFriendAsync(bob.AccessToken, ada.Profile.Id);
        return (ada, bob, carol);
    }
}
