/*
 * Checks the local score history that Helpers keeps in Preferences as numbered slots, with the
 * newest game in slot 0. Games built by the Game helper go in through SaveLocalScores, which
 * shifts older entries up by one, and come back through GetScore, which gives null for a slot
 * without an entry. Some tests also read or change the raw preference keys to pin down the stored
 * format or to damage a slot.
 */
using System.Globalization;
using Quillet.Core;

namespace Quillet.Core.Tests;

public class LocalHistoryTests
{
    [Fact]
    public void A_first_game_fills_only_the_first_entry_with_every_field()
    {
        using var scope = new GameStateScope(new DateTime(2025, 3, 14, 15, 9, 26));
        GameStateScope.SignIn("u1", "Ann");
        Challenge game = Game(41, Challenge.GameType.Ranked, BoardSettings.BoardSize.grid5x5);

        Helpers.SaveLocalScores(game);
        // Reloading makes the checks below depend on what was stored, not on values still held in
        // memory.
        Preferences.Reload();

        BoardScore? entry = Helpers.GetScore(0);
        Assert.NotNull(entry);
        Assert.Equal((41, "Ann", game.seed, game.challengeID), (entry.score, entry.name, entry.boardID, entry.challengeID));
        Assert.Equal((Challenge.GameType.Ranked, BoardSettings.BoardSize.grid5x5), (entry.gameType, entry.boardSize));
        Assert.Equal(game.createdTime, entry.createdTime);
        Assert.Equal(DateTimeKind.Utc, entry.createdTime.Kind);
        Assert.Null(entry.userID);
        Assert.Null(Helpers.GetScore(1));
        // The raw keys are checked as well, since changing a name or number would make histories
        // already saved unreadable: Ranked is stored as 2 and grid5x5 as 1.
        Assert.Equal(game.createdTime.ToString("o", CultureInfo.InvariantCulture), Preferences.GetString("HISTORY_SCORE_DATE_0", string.Empty));
        Assert.Equal(2, Preferences.GetInt("HISTORY_SCORE_GAMETYPE_BASE0", -1));
        Assert.Equal(1, Preferences.GetInt("HISTORY_SCORE_BOARDSIZE_BASE0", -1));
        Assert.Equal(game.challengeID, Preferences.GetString("HISTORY_SCORE_CHALLENGEID_BASE0", string.Empty));
    }

    [Fact]
    public void After_31_games_the_newest_30_are_kept_newest_first()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        // Game 1 is the oldest, so the 31st save pushes it out: the scores read 31 down to 2, and
        // slot 30 stays empty.
        for (int i = 1; i <= 31; i++)
        {
            Helpers.SaveLocalScores(Game(i, Challenge.GameType.Solo, BoardSettings.BoardSize.grid4x4));
        }

        Preferences.Reload();
        int[] scores = Enumerable.Range(0, 30).Select(i => Helpers.GetScore(i)!.score).ToArray();
        Assert.Equal(Enumerable.Range(2, 30).Reverse().ToArray(), scores);
        Assert.Null(Helpers.GetScore(30));
    }

    [Fact]
    public void An_entry_without_a_date_is_no_entry_and_ends_the_read()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        Helpers.SaveLocalScores(Game(1, Challenge.GameType.Solo, BoardSettings.BoardSize.grid4x4));
        Helpers.SaveLocalScores(Game(2, Challenge.GameType.Solo, BoardSettings.BoardSize.grid4x4));
        Helpers.SaveLocalScores(Game(3, Challenge.GameType.Solo, BoardSettings.BoardSize.grid4x4));
        // The slots now hold scores 3, 2 and 1. Blanking one date makes slot 1 count as empty
        // although its other values remain, and slot 2 can still be read directly.
        Preferences.SetString("HISTORY_SCORE_DATE_1", string.Empty);

        Assert.Null(Helpers.GetScore(1));
        Assert.NotNull(Helpers.GetScore(2));

        // The hole ends the read: entry 2 is overwritten by the shifted entry 0.
        Helpers.SaveLocalScores(Game(4, Challenge.GameType.Daily, BoardSettings.BoardSize.grid4x4));
        // Only game 3 was read before the hole, so it moves to slot 1 behind game 4. Slot 2 is not
        // rewritten and keeps score 1.
        Assert.Equal(new[] { 4, 3 }, new[] { Helpers.GetScore(0)!.score, Helpers.GetScore(1)!.score });
        Assert.Equal(1, Helpers.GetScore(2)!.score);
    }

    [Fact]
    public void An_unreadable_date_gives_no_entry()
    {
        using var scope = new GameStateScope();
        Preferences.SetString("HISTORY_SCORE_ID_0", "11243071");
        // Text that does not parse as a date must give null, not an exception, even though the
        // slot has an id.
        Preferences.SetString("HISTORY_SCORE_DATE_0", "yesterday-ish");
        Assert.Null(Helpers.GetScore(0));
    }

    /// <summary>
    /// The score is filed under "u1", so the tests sign in as that user before saving.
    /// </summary>
    private static Challenge Game(int score, Challenge.GameType type, BoardSettings.BoardSize size)
    {
        var game = new Challenge { gameType = type, boardSize = size };
        game.scores["u1"] = score;
        return game;
    }
}
