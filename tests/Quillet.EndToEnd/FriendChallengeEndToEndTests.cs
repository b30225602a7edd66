using System.Diagnostics;
using System.Text.RegularExpressions;
using Quillet.Cloud;
using Quillet.Online;

namespace Quillet.EndToEnd;

/// <summary>Two players with Quillet accounts on one server: friends, a challenge sent through the picker, the list that shows it.</summary>
public sealed partial class CloudEndToEndTests
{
    // Screen points of the account form (log-in face), the account screen, the friends screen and the picker.
    private const string FormUserName = "tap 540 682";
    private const string FormPassword = "tap 540 862";
    private const string FormSubmit = "tap 540 1300";
    private const string FriendsTile = "tap 540 1418";
    private const string FriendsField = "tap 435 752";
    private const string FriendsAdd = "tap 825 752";
    private const string FriendsClose = "tap 890 590";
    private const string PickerFirstRow = "tap 540 598";
    private const string PickerSend = "tap 540 1390";
    private const string FirstChallengeRow = "tap 540 727";
    private const string InfoPanelStart = "tap 744 1424";

    private static IEnumerable<string> LogIn(string user, string password) =>
    [
        "wait 6", "tap 770 1260", "wait 1.5", "tap 540 900", "wait 1.5",
        FormUserName, "wait 0.1", $"text {user}", "wait 0.1",
        FormPassword, "wait 0.1", $"text {password}", "wait 0.1",
        FormSubmit, "wait 5",
    ];

    [Fact]
    public async Task FriendsChallengedThroughThePickerSeeItMarkedPlayItAndTheCreatorDeletesIt()
    {
        string url = await StartServerAsync();
        string shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        const string Password = "correct horse";
        string suffix = Guid.NewGuid().ToString("N")[..6];
        string aUser = "ada" + suffix;
        string bUser = "bob" + suffix;
        using HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
        var accounts = new AccountHttpClient(new Uri(url), http);
        await accounts.SignUpAsync(aUser, "Ada", Password);
        AccountSession bob = await accounts.SignUpAsync(bUser, "Bob", Password);

        // B signs in once, so that the game knows B plays it, and looks at the (empty) multiplayer tab.
        List<string> bFirst = [.. LogIn(bUser, Password), "tap 210 460", "wait 2", "tap 310 1020", "wait 2", $"screenshot {Shot(shots, "b-empty")}", "quit"];
        (Process bOnce, string bOnceLog) = await StartWindowedGameAsync(url, "b1", bFirst);
        await WaitForLogAsync(bOnce, bOnceLog, Quit, TimeSpan.FromSeconds(120));

        // A: log in, add B on the friends screen, then a challenge to friends from the setup, B picked.
        List<string> creator =
        [
            .. LogIn(aUser, Password),
            FriendsTile, "wait 2", FriendsField, "wait 0.1", $"text {bUser}", "wait 0.1", FriendsAdd, "wait 8",
            $"screenshot {Shot(shots, "a-friends")}", "wait 0.2",
            FriendsClose, "wait 1", "tap 210 460", "wait 2",
            "tap 310 780", "wait 3", "tap 805 650", "wait 1", "tap 214 794", "wait 4",
            "tap 430 1520", "wait 1.5", "tap 540 1030", "wait 3",
            $"screenshot {Shot(shots, "a-picker")}", "wait 0.2",
            PickerFirstRow, "wait 0.5",
            $"screenshot {Shot(shots, "a-picked")}", "wait 0.2",
            PickerSend, "scene Lobby", "wait 3",
            $"screenshot {Shot(shots, "a-lobby")}", "wait 0.2",
            LobbyPlayAlone, "scene Game", "wait 2",
            .. Play(shots, "a", CommonWords),
        ];
        (Process a, string aLog) = await StartWindowedGameAsync(url, "a", creator);
        await WaitForLogAsync(a, aLog, t => t.Contains($"Friend request to {bUser}: invited.", StringComparison.Ordinal), TimeSpan.FromSeconds(120));
        FriendInfo invitation = Assert.Single(await accounts.GetFriendInvitationsAsync(bob.AccessToken));
        await accounts.AcceptFriendAsync(bob.AccessToken, invitation.Id);
        string aText = await WaitForLogAsync(a, aLog, Quit, TimeSpan.FromSeconds(150));
        Assert.Contains("Friend challenged successfully!", aText, StringComparison.Ordinal);
        Match posted = PostedChallenge().Match(aText);
        Assert.True(posted.Success, aText);
        string id = posted.Groups["id"].Value;

        // The server links the challenge to B, and B has the request.
        using CloudApp reader = CloudApp.Create(new CloudOptions { DatabaseUrl = url, DataFolder = Path.Combine(folder, "friends-reader") });
        await reader.Auth.SignInAnonymouslyAsync();
        DataSnapshot link = await reader.Database.GetReference("users").Child(bob.Profile.Id).Child("challenges").Child(id).GetValueAsync();
        Assert.True(link.Exists, $"no link at users/{bob.Profile.Id}/challenges/{id}");
        Assert.Single(await accounts.GetAppRequestsAsync(bob.AccessToken));

        // B again: the challenge is in the list, marked new; its panel; START opens the lobby.
        List<string> joiner =
        [
            .. LogIn(bUser, Password), "tap 210 460", "wait 2",
            $"screenshot {Shot(shots, "b-front")}", "wait 0.2",
            "tap 310 1020", "wait 2",
            $"screenshot {Shot(shots, "b-list")}", "wait 0.2",
            FirstChallengeRow, "wait 1.5",
            $"screenshot {Shot(shots, "b-panel")}", "wait 0.2",
            InfoPanelStart, "scene Lobby", "wait 3",
            $"screenshot {Shot(shots, "b-lobby")}", "wait 0.2",
            LobbyPlayAlone, "scene Game", "wait 2",
            .. Play(shots, "b", CommonWords[..8]),
        ];
        (Process b, string bLog) = await StartWindowedGameAsync(url, "b2", joiner);
        string bText = await WaitForLogAsync(b, bLog, Quit, TimeSpan.FromSeconds(150));
        Assert.Contains("Setting 1 challenges to list.", bText, StringComparison.Ordinal);
        Assert.Contains("Scene Lobby active.", bText, StringComparison.Ordinal);
        // The first row carries the amber new mark at its left end (canvas 168, 727, beside its glyph; the window is half size).
        (byte r, byte g, byte bl) = PngImage.Load(Shot(shots, "b-list"))[84, 363];
        Assert.True(r > 200 && g is > 120 and < 200 && bl < 90, $"no new mark on the row: {r},{g},{bl}");

        // A again, on the same device: the finished challenge offers its scores and names the winner; A deletes it.
        CopyFolder(Path.Combine(folder, "a", "data"), Path.Combine(folder, "a2", "data"));
        List<string> viewer =
        [
            "wait 7", "tap 310 1020", "wait 2.5",
            $"screenshot {Shot(shots, "a-list")}", "wait 0.2",
            FirstChallengeRow, "wait 1.5",
            $"screenshot {Shot(shots, "a-panel")}", "wait 0.2",
            ListDelete, "wait 0.8",
            $"screenshot {Shot(shots, "a-delete")}", "wait 0.2",
            DialogDelete, "frames 3",
            $"screenshot {Shot(shots, "a-deleted")}", "wait 3",
            // A second challenge for B, whose list has shown the first one.
            "tap 210 460", "wait 2",
            "tap 310 780", "wait 3", "tap 805 650", "wait 1", "tap 214 794", "wait 4",
            "tap 430 1520", "wait 1.5", "tap 540 1030", "wait 3",
            PickerFirstRow, "wait 0.5", PickerSend, "scene Lobby", "wait 3", "quit",
        ];
        (Process a2, string a2Log) = await StartWindowedGameAsync(url, "a2", viewer);
        string a2Text = await WaitForLogAsync(a2, a2Log, Quit, TimeSpan.FromSeconds(200));
        CopyShots(shots);
        int aScore = Score(aText);
        int bScore = Score(bText);
        string winner = aScore >= bScore ? "Ada" : "Bob";
        Assert.Contains($"Challenge {id} shown: SCORES, Winner: {(aScore == bScore ? string.Empty : winner)}", a2Text, StringComparison.Ordinal);
        int listed = a2Text.IndexOf("Setting 1 challenges to list.", StringComparison.Ordinal);
        Assert.True(listed >= 0 && a2Text.IndexOf("Setting 0 challenges to list.", listed, StringComparison.Ordinal) > listed, a2Text);
        // The last sign-in of the run is the account's (a guest may come first).
        string aID = SignedIn().Matches(a2Text)[^1].Groups["id"].Value;
        Assert.False((await reader.Database.GetReference("users").Child(aID).Child("challenges").Child(id).GetValueAsync()).Exists, "A's link is still on the server");
        Assert.True((await reader.Database.GetReference("users").Child(bob.Profile.Id).Child("challenges").Child(id).GetValueAsync()).Exists, "B's link went with A's");

        // B's box marks the challenge tile for the second challenge, which B has not seen yet.
        Assert.Equal(2, PostedChallenge().Matches(aText + a2Text).Count);
        CopyFolder(Path.Combine(folder, "b2", "data"), Path.Combine(folder, "b3", "data"));
        (Process b3, string b3Log) = await StartWindowedGameAsync(url, "b3", ["wait 8", $"screenshot {Shot(shots, "b-highlight")}", "wait 0.2", "quit"]);
        string b3Text = await WaitForLogAsync(b3, b3Log, Quit, TimeSpan.FromSeconds(120));
        CopyShots(shots);
        Assert.Contains("Challenge button highlighted: a new challenge from another player.", b3Text, StringComparison.Ordinal);
    }

    private const string LobbyPlayAlone = "tap 320 1730";
    private const string ListDelete = "tap 335 1548";
    private const string DialogDelete = "tap 350 1130";

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    [GeneratedRegex(@"Posting challenge: (?<id>\S+) to firebase\.")]
    private static partial Regex PostedChallenge();
}
