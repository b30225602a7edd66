/*
 * Runs FacebookManager against a ScriptedSocialNetwork, handed in through the services'
 * NetworkFactory, so that logins, app requests and graph queries give scripted answers. Tests set
 * the network's state first, call the manager, then compare the reports to the callback, the calls
 * the network counted and the log. Reports are collected in lists, which tells a report of false
 * apart from no report and shows up a repeated one.
 */
using Quillet.Core;

namespace Quillet.Online.Tests;

public sealed class FacebookManagerTests : IDisposable
{
    private readonly ScriptedSocialNetwork network = new();
    private readonly LogCapture log = new();
    private readonly TestServices services;

    public FacebookManagerTests()
    {
        // The factory returns the field's own instance, so what a test scripts on network is what
        // the manager uses.
        services = new TestServices(online: new OnlineServices { NetworkFactory = _ => network });
    }

    public void Dispose()
    {
        services.Dispose();
        log.Dispose();
    }

    [Fact]
    public void LoginBeforeInitialisationOnlyInitialisesThenTheNextLoginProceeds()
    {
        network.LoginResult = new SocialLoginResult(string.Empty, false);
        network.Graph = (_, _) => ScriptedSocialNetwork.Ok(new() { ["name"] = "Ada", ["id"] = "100" });
        FacebookManager manager = new();
        List<(bool, string?)> reports = [];

        manager.Login((ok, user) => reports.Add((ok, user?.userID)));
        Assert.Empty(reports);
        // One initialisation and no login: the first call is used up by starting the network and
        // its callback is not run.
        Assert.Equal((1, 0), (network.InitCalls, network.LoginCalls));

        // Sets up a logged-in player between the calls, so the second Login can go on to the name
        // query.
        network.IsLoggedIn = true;
        network.CurrentAccessToken = new SocialAccessToken("token", "100");
        manager.Login((ok, user) => reports.Add((ok, user?.userID)));

        Assert.Equal([(true, "100")], reports);
        Assert.Equal("token", manager.accessToken!.TokenString);
    }

    [Theory]
    [InlineData("network down", null)]
    [InlineData("", "no id")]
    public void LoginWhoseNameQueryFailsReportsFalse(string error, string? fault)
    {
        network.IsInitialized = true;
        network.IsLoggedIn = true;
        network.CurrentAccessToken = new SocialAccessToken("token", "100");
        // Two ways for the query to fail: with a null fault it returns an error, otherwise it
        // succeeds but its answer lacks the id.
        network.Graph = (_, _) => fault == null
            ? new SocialGraphResult(error, null, string.Empty)
            : ScriptedSocialNetwork.Ok(new() { ["name"] = "Ada" });
        List<bool> reports = [];

        new FacebookManager().Login((ok, _) => reports.Add(ok));

        Assert.Equal([false], reports);
        // Just the failed query writes the error line; the missing id leads to false without it.
        Assert.Equal(fault == null, log.Has("Facebook Error: " + error));
    }

    [Fact]
    public void LoginErrorLogsOutAndReportsFalse()
    {
        network.IsInitialized = true;
        network.LoginResult = new SocialLoginResult("form failed", false);
        List<bool> reports = [];

        new FacebookManager().Login((ok, _) => reports.Add(ok));

        Assert.Equal([false], reports);
        // A login error is followed by one logout, so no half-finished session is left behind.
        Assert.Equal(1, network.LogOutCalls);
        Assert.True(log.Has("Issue with facebook login. Logging out. Error: form failed", LogLevel.Error));
    }

    [Theory]
    [InlineData(false, false, "Failed to Initialize the Facebook SDK")]
    [InlineData(true, false, "User cancelled login.")]
    [InlineData(true, true, "FB Manager: Current access token: 100")]
    public void InitializeReportsWhetherSomeoneIsLoggedIn(bool initSucceeds, bool loggedIn, string line)
    {
        network.InitSucceeds = initSucceeds;
        network.IsLoggedIn = loggedIn;
        network.CurrentAccessToken = new SocialAccessToken("token", "100");
        network.Graph = (_, _) => ScriptedSocialNetwork.Ok(new() { ["name"] = "Ada", ["id"] = "100" });
        List<(bool, bool, string?)> reports = [];

        new FacebookManager().Initialize((init, isLoggedIn, user) => reports.Add((init, isLoggedIn, user?.userName)));

        (bool, bool, string?) expected = (initSucceeds, loggedIn, initSucceeds && !loggedIn ? null : loggedIn ? "Ada" : User.GuestBackupName);
        // The three cases expect a failed start to give the guest name, a start with nobody logged
        // in to give no user, and a logged-in player to give \"Ada\".
        Assert.Equal([expected], reports);
        Assert.True(log.Has(line));
    }

    /// <summary>
    /// An error or a cancelled dialog leads to no report at all, not to a report without names.
    /// </summary>
    [Theory]
    [InlineData("", false, true)]
    [InlineData("", true, false)]
    [InlineData("dialog broke", false, false)]
    public void ChallengeFriendsReportsOnlyASentRequest(string error, bool cancelled, bool reported)
    {
        network.IsInitialized = true;
        network.IsLoggedIn = true;
        network.AppRequestResult = new SocialAppRequestResult(error, cancelled, ["7", "8"]);
        // Answers with 8 before 7, the reverse of the request's recipients, so the order checked
        // below cannot come from this reply.
        network.Graph = (_, _) => ScriptedSocialNetwork.Ok(new()
        {
            ["8"] = new Dictionary<string, object?> { ["name"] = "Carol" },
            ["7"] = new Dictionary<string, object?> { ["name"] = "Bob" },
        });
        List<OrderedDictionary<string, string>?> reports = [];

        new FacebookManager().ChallengeFriends(new Challenge { seed = "12345678", challengeID = "c1" }, (_, names) => reports.Add(names));

        Assert.Equal(reported ? 1 : 0, reports.Count);
        if (reported)
        {
            Assert.Equal(["7", "8"], reports[0]!.Keys);
            // Names follow the recipients' order, 7 then 8, and both were fetched by a single
            // query.
            Assert.Equal(["Bob", "Carol"], reports[0]!.Values);
            Assert.Contains("GET ?ids=7,8&fields=name", network.Queries);
        }
    }

    [Theory]
    [InlineData("r5", "", true)]
    [InlineData("r5", "gone", false)]
    public void DeleteChallengeReportsWhetherTheRequestWentAway(string requestID, string error, bool success)
    {
        network.Graph = (_, _) => new SocialGraphResult(error, new Dictionary<string, object?>(), "{}");
        List<bool> reports = [];

        new FacebookManager().DeleteChallenge(new Challenge { facebookID = requestID }, reports.Add);
        // Has no request ID, so it logs an error and stops there: no query is sent and the
        // callback is not run.
        new FacebookManager().DeleteChallenge(new Challenge { facebookID = null }, reports.Add);

        // A single entry for two calls, which comes from the challenge that has an ID.
        Assert.Equal([success], reports);
        Assert.Equal(["DELETE /r5"], network.Queries);
        Assert.True(log.Has("Challenge does not have a FB ID.", LogLevel.Error));
        Assert.Equal(!success, log.Has("Challenge was not deleted.", LogLevel.Error));
    }
}
