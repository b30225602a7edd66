/*
 * Checks how ProgressHistory turns saved games into chart data, one series per board size.
 * FromHistory takes a newest-first list, keeps the newest 30 games, splits them by size and puts
 * each series oldest first with its best game marked. ReadLocal supplies such a list from the
 * slots in Preferences. The first three tests build their games in memory with Entry, while the
 * last two go through stored preferences.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class ProgressHistoryTests
{
    /// <summary>
    /// Entry adds its index in hours to this time, so a higher index means a later game.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void No_games_give_an_empty_series_for_every_size()
    {
        Dictionary<BoardSettings.BoardSize, ProgressSeries> series = ProgressHistory.FromHistory([]);

        // All three sizes are present even without games, so a caller can look up any of them
        // without checking first.
        Assert.Equal(3, series.Count);
        Assert.All(series.Values, s =>
        {
            Assert.Empty(s.Points);
            Assert.Null(s.Best);
        });
    }

    [Fact]
    public void One_game_is_its_own_best()
    {
        var game = Entry(0, 42, BoardSettings.BoardSize.grid5x5, words: 9, boardPoints: 210);

        ProgressSeries five = ProgressHistory.FromHistory([game])[BoardSettings.BoardSize.grid5x5];

        ProgressPoint point = Assert.Single(five.Points);
        // Best must be the very object in Points, not an equal copy.
        Assert.Same(point, five.Best);
        Assert.Equal((42, 9), (point.Score, point.Words));
        // The share is the score divided by the board's points: 42 / 210 = 0.2.
        Assert.Equal(0.2f, point.Share!.Value, 3);
        Assert.Empty(ProgressHistory.FromHistory([game])[BoardSettings.BoardSize.grid4x4].Points);
    }

    [Fact]
    public void Of_40_games_the_newest_30_are_charted_oldest_first_per_size_with_the_latest_best()
    {
        // Newest first, as the history stores them: game 39 is the newest. Every third game is 6×6.
        List<BoardScore> history = Enumerable.Range(0, 40).Reverse()
            .Select(i => Entry(i, i % 7 == 3 ? 99 : i, i % 3 == 0 ? BoardSettings.BoardSize.grid6x6 : BoardSettings.BoardSize.grid4x4, i, 200))
            .ToList();

        // Each game's word count equals its index, so the checks below use Words to tell which
        // game a point came from. Scores repeat on purpose: every index with i % 7 == 3 scores 99,
        // above the highest other score of 39.
        Dictionary<BoardSettings.BoardSize, ProgressSeries> series = ProgressHistory.FromHistory(history);

        // The limit of 30 applies before the split by size: games 10 to 39 remain, 20 of them 4×4
        // and 10 of them 6×6.
        int[] charted = Enumerable.Range(10, 30).ToArray();
        ProgressSeries four = series[BoardSettings.BoardSize.grid4x4];
        ProgressSeries six = series[BoardSettings.BoardSize.grid6x6];
        Assert.Equal(charted.Where(i => i % 3 != 0), four.Points.Select(p => p.Words!.Value));
        Assert.Equal(charted.Where(i => i % 3 == 0), six.Points.Select(p => p.Words!.Value));
        Assert.Equal(30, four.Points.Count + six.Points.Count);
        // Comparing each point with its successor proves strictly rising times, the reverse of the
        // input order.
        Assert.True(four.Points.Zip(four.Points.Skip(1)).All(pair => pair.First.Time < pair.Second.Time));

        // 99 points in games 10, 17, 24, 31 and 38; the latest 4×4 one of them is 38, the latest 6×6 one is 24.
        Assert.Equal((99, 38), (four.Best!.Score, four.Best.Words!.Value));
        Assert.Equal((99, 24), (six.Best!.Score, six.Best.Words!.Value));
        Assert.Empty(series[BoardSettings.BoardSize.grid5x5].Points);
    }

    [Fact]
    public void Entries_saved_before_words_and_board_points_were_kept_chart_their_score_only()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");

        // An entry as older versions wrote it: no word count, no board points.
        Preferences.SetString(PreferenceKeys.HISTORY_SCORE_ID + "0", "1234");
        Preferences.SetString(PreferenceKeys.HISTORY_SCORE_DATE + "0", Start.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        Preferences.SetInt(PreferenceKeys.HISTORY_SCORE_VALUE + "0", 17);
        Preferences.Reload();

        // Only an id, a date and a score are stored. That is enough for an entry, and with no
        // board size saved it counts as grid4x4.
        List<BoardScore> read = ProgressHistory.ReadLocal();

        BoardScore old = Assert.Single(read);
        // Counts that were not stored read as -1, which FromHistory turns into null so that the
        // chart never shows -1 as a real value.
        Assert.Equal((17, -1, -1), (old.score, old.wordCount, old.boardPoints));
        ProgressPoint point = Assert.Single(ProgressHistory.FromHistory(read)[BoardSettings.BoardSize.grid4x4].Points);
        Assert.Equal((17, (int?)null, (float?)null), (point.Score, point.Words, point.Share));
    }

    [Fact]
    public void A_saved_game_keeps_its_word_count_and_the_boards_points()
    {
        using var scope = new GameStateScope();
        GameStateScope.SignIn("u1", "Ann");
        var game = new Challenge { gameType = Challenge.GameType.Solo };
        game.scores["u1"] = 12;
        game.idToWordsAndScores["u1"] = new OrderedDictionary<string, int> { ["arm"] = 5, ["art"] = 7 };
        game.bestWordScores = new OrderedDictionary<string, int> { ["arm"] = 5, ["art"] = 7, ["tram"] = 48 };

        Helpers.SaveLocalScores(game);
        Preferences.Reload();

        BoardScore entry = Helpers.GetScore(0)!;
        // The word count is the player's two words, while the board's points add up every word in
        // bestWordScores: 5 + 7 + 48 = 60. The score of 12 then gives a share of 12 / 60 = 0.2.
        Assert.Equal((2, 60), (entry.wordCount, entry.boardPoints));
        Assert.Equal(0.2f, entry.BoardShare!.Value, 3);
    }

    private static BoardScore Entry(int index, int score, BoardSettings.BoardSize size, int words, int boardPoints) => new()
    {
        boardID = index.ToString(System.Globalization.CultureInfo.InvariantCulture),
        score = score,
        boardSize = size,
        createdTime = Start.AddHours(index),
        wordCount = words,
        boardPoints = boardPoints,
    };
}
