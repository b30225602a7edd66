using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// Files finished games online once the player is signed in: a ranked 4×4 game goes to the board's
/// high scores, the week's leaderboard, the recent games and the games count; a solo game to the
/// recent games, with the board's high scores fetched when it used the standard rules; a
/// multiplayer game completes its shared record. Every report that reaches the results screen runs
/// on the main thread, and none touches a screen that has gone.
/// </summary>
public sealed class OnlineResultsFiling : IResultsFiling
{
    // The board score is posted to two copies of the table, and each copy reports.
    private const int BoardScoreReports = 2;

    private readonly IResultsStore store;

    public OnlineResultsFiling(IResultsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public bool IsInitialised => store.IsInitialised;

    public void File(Challenge challenge, ScoreController results)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        ArgumentNullException.ThrowIfNull(results);
        store.SignIn(success => MainThreadQueue.executeInUpdate(() => OnSignedIn(success, challenge, results)));
    }

    public void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> callback) => store.PostChallengeAndLinkUsers(challenge, callback);

    public void RunUpdate() => store.RunUpdate();

    public void StopFollowing(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (challenge.gameType == Challenge.GameType.Multi && !string.IsNullOrEmpty(challenge.challengeID))
        {
            store.RemoveChallengeListener(challenge.challengeID);
        }
    }

    private void OnSignedIn(bool success, Challenge challenge, ScoreController results)
    {
        if (!success)
        {
            Log.Error(challenge.gameType == Challenge.GameType.Multi ? "Could not initialise syncmanager." : "Could not authorise syncmanager.");
            if (!results.IsDestroyed)
            {
                results.ShowNotFiledOnline();
            }

            return;
        }

        // A game begun before the sign-in landed lists the offline player; it is filed as the signed-in one.
        if (ResultsPlayer.AdoptSignedInPlayer(challenge))
        {
            Log.InfoFormat("The result is filed as {0}.", GlobalGameState.userName);
        }

        if (results.reviewing)
        {
            Review(challenge, results);
            return;
        }

        switch (challenge.gameType)
        {
            case Challenge.GameType.Ranked:
                FileRanked(challenge, results);
                break;
            case Challenge.GameType.Multi:
                Log.Info("Completing challenge.");
                store.CompleteChallenge(challenge);
                Follow(challenge, results);

                store.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES);
                break;
            case Challenge.GameType.Daily:
                break;
            default:
                FileSolo(challenge, results);
                break;
        }
    }

    // A game played before: its results are shown and followed, never filed or counted again.
    private void Review(Challenge challenge, ScoreController results)
    {
        if (challenge.gameType == Challenge.GameType.Multi)
        {
            Follow(challenge, results);
        }
        else if (challenge.gameType != Challenge.GameType.Daily && UsesStandardRules(challenge))
        {
            GetHighScores(challenge, results, openTab: false);
        }
    }

    private void Follow(Challenge challenge, ScoreController results)
    {
        if (results.IsDestroyed)
        {
            return;
        }

        // The other players' results arrive as they finish; the listener ends with the scene.
        store.SetChallengeListener(challenge.challengeID, changed =>
        {
            if (!results.IsDestroyed && changed != null)
            {
                results.OnChallengeChanged(changed);
            }
        }, false);
    }

    private void FileRanked(Challenge challenge, ScoreController results)
    {
        // Ranked games are always 4×4; anything else did not come from the ranked setup.
        if (challenge.boardSize != BoardSettings.BoardSize.grid4x4)
        {
            return;
        }

        Log.Info("Setting high score.");
        int reports = 0;
        bool posted = false;
        store.PostBoardScore(challenge, ok => MainThreadQueue.executeInUpdate(() =>
        {
            posted |= ok;
            // Read the table once both copies have answered, so the list holds this score.
            if (++reports != BoardScoreReports)
            {
                return;
            }

            if (posted)
            {
                Log.Info("High score set successfully.");
            }
            else
            {
                Log.Error("Board score could not be posted.");
            }

            GetHighScores(challenge, results, openTab: true);
        }));

        string? player = GlobalGameState.userID;
        if (player != null && challenge.idToWordsAndScores.TryGetValue(player, out var words))
        {
            int score = challenge.scores.TryGetValue(player, out int s) ? Math.Max(0, s) : 0;
            store.PostBestScoreToLeaderboard(challenge.seed, score, words.Count);
        }

        FileRecent(challenge);
        store.IncrementUserStat(FirebaseUserHelpers.STAT_TOTAL_GAMES);
        if (!results.IsDestroyed)
        {
            results.OfferNewGame();
        }
    }

    private void FileSolo(Challenge challenge, ScoreController results)
    {
        if (UsesStandardRules(challenge))
        {
            GetHighScores(challenge, results, openTab: false);
        }

        FileRecent(challenge);

        // Solo games are not counted in "total_games": every installation reads that stat as the
        // number of ranked 4×4 and multiplayer games, and the wood dice unlock by it.
    }

    private void FileRecent(Challenge challenge) =>
        store.PostChallengeToRecent(challenge, ok =>
        {
            if (!ok)
            {
                Log.ErrorFormat("Could not file challenge {0} among the recent games.", challenge.challengeID);
            }
        });

    private void GetHighScores(Challenge challenge, ScoreController results, bool openTab)
    {
        Log.Info("Getting high-scores.");
        store.GetBoardHighScores(challenge.seed, (ok, list) => MainThreadQueue.executeInUpdate(() =>
        {
            if (results.IsDestroyed)
            {
                return;
            }

            if (ok)
            {
                Log.Info("Board score retrieved!");
                results.ShowHighScores(list, openTab);
            }
            else
            {
                Log.Warning("Board score could not be gotten.");
                results.RefreshStatistics();
            }
        }));
    }

    /// <summary>The ranked rules: 4×4, words of three letters or more, default scoring.</summary>
    public static bool UsesStandardRules(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        return challenge.boardSize == BoardSettings.BoardSize.grid4x4 && challenge.minWordLength == Challenge.DEFAULT_MIN_WORD_LENGTH && !challenge.classicScoring;
    }
}
