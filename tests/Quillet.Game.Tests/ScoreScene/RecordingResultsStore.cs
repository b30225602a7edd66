using Quillet.Core;

namespace Quillet.Game.Tests;

/// <summary>
/// An online store that records what the results filing asks of it and answers only when the
/// test says so, so the order of calls and the timing of answers are the test's to choose.
/// </summary>
public sealed class RecordingResultsStore : IResultsStore
{
    private readonly List<Action> pendingBoardScoreReports = [];
    private Action<bool>? signIn;

    public List<string> Calls { get; } = [];

    /// <summary>The high scores the store answers with; null answers a failed read.</summary>
    public List<BoardScore>? HighScores { get; set; } = [];

    /// <summary>Run when the sign-in is reported successful, before the report (a sign-in that changes the player).</summary>
    public Action? OnSignedIn { get; set; }

    public bool IsInitialised { get; set; }

    public void SignIn(Action<bool> reported)
    {
        Calls.Add("SignIn");
        signIn = reported;
    }

    /// <summary>Answers the sign-in from a worker thread, as the cloud does.</summary>
    public void ReportSignIn(bool success)
    {
        Action<bool> report = signIn ?? throw new InvalidOperationException("nobody asked to sign in");
        if (success)
        {
            OnSignedIn?.Invoke();
            IsInitialised = true;
        }

        Task.Run(() => report(success)).Wait();
    }

    public void PostBoardScore(Challenge challenge, Action<bool> reported)
    {
        Calls.Add("PostBoardScore " + challenge.seed);
        pendingBoardScoreReports.Add(() => reported(true));
        pendingBoardScoreReports.Add(() => reported(true));
    }

    /// <summary>Answers one table copy's post from a worker thread.</summary>
    public void ReportOneBoardScore()
    {
        Action report = pendingBoardScoreReports[0];
        pendingBoardScoreReports.RemoveAt(0);
        Task.Run(report).Wait();
    }

    public void PostBestScoreToLeaderboard(string seed, int score, int wordCount) =>
        Calls.Add($"PostBestScoreToLeaderboard {seed} {score} {wordCount}");

    public void PostChallengeToRecent(Challenge challenge, Action<bool> reported)
    {
        Calls.Add("PostChallengeToRecent " + string.Join(",", challenge.players.Keys));
        reported(true);
    }

    public void IncrementUserStat(string statName) => Calls.Add("IncrementUserStat " + statName);

    public void GetBoardHighScores(string seed, Action<bool, List<BoardScore>> reported)
    {
        Calls.Add("GetBoardHighScores " + seed);
        List<BoardScore>? answer = HighScores;
        Task.Run(() => reported(answer != null, answer ?? [])).Wait();
    }

    public void CompleteChallenge(Challenge challenge) => Calls.Add("CompleteChallenge");

    /// <summary>The listener on the multiplayer record while one is set.</summary>
    public Action<Challenge?>? RecordListener { get; private set; }

    public void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot)
    {
        Calls.Add($"SetChallengeListener {challengeID} {ignoreFirstShot}");
        RecordListener = changed;
    }

    public void RemoveChallengeListener(string challengeID)
    {
        Calls.Add("RemoveChallengeListener " + challengeID);
        RecordListener = null;
    }

    public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported) => reported(true);

    public void RunUpdate()
    {
    }
}
