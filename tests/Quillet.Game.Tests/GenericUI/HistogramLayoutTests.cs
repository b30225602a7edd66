/*
 * Checks HistogramLayout.Compute, which turns a day's scores and the current player's id into
 * bars, label texts and a divider position, without any UI. Each test passes items ordered from
 * highest to lowest score, then reads the returned layout. Small hand-made days cover one player,
 * no players, ties and an unknown player. The generated days work out bar counts, percentile and
 * divider a second way, straight from the raw values, and compare the two results.
 */
using Quillet.Game;
using Item = Quillet.Game.Histogram.HistogramItem;

namespace Quillet.Game.Tests;

public class HistogramLayoutTests
{
    /// <summary>
    /// The values must already run from highest to lowest, because nothing here sorts them. Ids
    /// follow the position, so Scores(100, 50) gives p0 the 100 and p1 the 50.
    /// </summary>
    private static List<Item> Scores(params int[] valuesHighestFirst) =>
        valuesHighestFirst.Select((v, i) => new Item(v, "p" + i)).ToList();

    /// <summary>
    /// With a score of 57 the day becomes 57 and 0, so the total is 2 and the player ranks 2 of 2,
    /// giving 100%. A score of 0 ties with the added item yet still ranks above it, while the share
    /// of the best score turns into a dash because the best is 0.
    /// </summary>
    [Theory]
    [InlineData(57)]
    [InlineData(1)]
    [InlineData(0)]
    public void A_day_with_one_player_adds_a_zero_item_below_the_player(int score)
    {
        var layout = HistogramLayout.Compute([new Item(score, "me")], "me", 90);

        Assert.Equal("2", layout.TotalPlayersText);
        Assert.Equal(score.ToString(), layout.BestScoreText);
        Assert.Equal(score.ToString(), layout.YourScoreText);
        Assert.Equal(score == 0 ? "-" : "100%", layout.PercentOfBestScoreText);
        Assert.Equal("100%", layout.PercentOfAllPlayersText);
        Assert.Equal(2, layout.Bars.Sum(b => b.Count));
        var playerBar = Assert.Single(layout.Bars, b => b.HoldsPlayer);
        Assert.Equal(score.ToString(), playerBar.Label);
    }

    [Fact]
    public void An_empty_day_shows_two_zero_items_and_no_player()
    {
        var layout = HistogramLayout.Compute([], "me", 90);

        Assert.Equal("2", layout.TotalPlayersText);
        Assert.Equal("0", layout.BestScoreText);
        // Both added items have the value 0, so every bar ends at 0 and the first one takes them.
        Assert.Equal(2, layout.Bars[0].Count);
        Assert.DoesNotContain(layout.Bars, b => b.HoldsPlayer);
        Assert.Equal(["-", "-", "-"], new[] { layout.YourScoreText, layout.PercentOfBestScoreText, layout.PercentOfAllPlayersText });
    }

    [Theory]
    [InlineData(40, 5)]
    [InlineData(0, 3)]
    [InlineData(123, 2)]
    public void Equal_scores_all_fall_in_the_first_bar(int score, int players)
    {
        var items = Enumerable.Repeat(score, players).Select((v, i) => new Item(v, "p" + i)).ToList();

        var layout = HistogramLayout.Compute(items, "p0", 90);

        Assert.Equal(players, layout.Bars[0].Count);
        Assert.All(layout.Bars.Skip(1), b => Assert.Equal(0, b.Count));
        // With no spread between lowest and highest, all bounds collapse onto the score. The first
        // bar takes every item, and the later ones cover an empty range.
        Assert.All(layout.Bars, b => Assert.Equal(score, b.UpperBound));
        // The fullest bar reaches 1 / 1.2, about 0.833, so some room stays free above it.
        Assert.Equal(1 / 1.2f, layout.Bars[0].Fill, 5);
        // With every bound at 0 only the first bar is labelled; otherwise every fourth and the last.
        var labelled = layout.Bars.Select((b, j) => (b, j)).Where(x => x.b.Label != string.Empty).Select(x => x.j);
        Assert.Equal(score == 0 ? [0] : [0, 4, 8, 12, 16, 19], labelled);
    }

    public static TheoryData<int, int, float> GeneratedDays => new()
    {
        { 200, 1, 90f },
        { 200, 2, 75f },
        { 37, 3, 90f },
        { 7, 4, 50f },
    };

    [Theory]
    [MemberData(nameof(GeneratedDays))]
    public void Every_item_lands_in_the_bar_whose_bounds_hold_it(int players, int seed, float threshold)
    {
        // The fixed seed makes the scores and the chosen player the same on each run.
        var rng = new Random(seed);
        var values = Enumerable.Range(0, players).Select(_ => rng.Next(0, 400)).OrderDescending().ToArray();
        var items = Scores(values);
        var me = items[rng.Next(players)];

        var layout = HistogramLayout.Compute(items, me.userID, threshold);

        Assert.Equal(HistogramLayout.BarCount, layout.Bars.Count);
        var lowest = values[^1];
        for (var j = 0; j < layout.Bars.Count; j++)
        {
            // A bar holds the values above the previous bound and up to its own. The first bar has
            // no lower limit, so the lowest score is counted too, and two equal bounds leave the
            // later bar empty.
            var above = j == 0 ? int.MinValue : layout.Bars[j - 1].UpperBound;
            var expected = values.Count(v => v > above && v <= layout.Bars[j].UpperBound);
            Assert.Equal(expected, layout.Bars[j].Count);
            Assert.True(layout.Bars[j].UpperBound >= (j == 0 ? lowest : above));
        }

        Assert.Equal(values[0], layout.Bars[^1].UpperBound);
        Assert.Equal(1 / 1.2f, layout.Bars.Max(b => b.Fill), 5);

        // The player's percentile counts items from the lowest up to and including the player.
        var fromLowest = items.AsEnumerable().Reverse().ToList();
        // Scores gives each item its own id, so the search finds this player even among tied
        // values.
        var rank = fromLowest.IndexOf(me) + 1;
        Assert.Equal($"{(int)Math.Floor(rank / (float)players * 100f)}%", layout.PercentOfAllPlayersText);
        Assert.Equal(me.value.ToString(), layout.YourScoreText);
        var playerBar = Assert.Single(layout.Bars, b => b.HoldsPlayer);
        Assert.True(playerBar.UpperBound >= me.value);

        // The divider follows the bar that held the item just below the first one at the threshold.
        var first = Enumerable.Range(0, players).First(e => (e + 1) / (float)players * 100f >= threshold);
        // For 7 players and a threshold of 50, three items reach 42.9% and four reach 57.1%, so
        // first is 3 and the divider follows the bar of the item at index 2. Bounds never fall, so
        // the first bound that reaches the value marks its bar.
        var expectedBar = first == 0 ? 0 : layout.Bars.ToList().FindIndex(b => b.UpperBound >= fromLowest[first - 1].value);
        Assert.Equal(expectedBar, layout.DividerAfterBar);
    }

    /// <summary>
    /// For 3, 2, 1 the second player has 2 / 3, or 66.67%, which is cut to 66% and not rounded to
    /// 67%. A best score of 0 allows no division and gives a dash.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 50 }, 0, "100%")]
    [InlineData(new[] { 100, 50 }, 1, "50%")]
    [InlineData(new[] { 3, 2, 1 }, 1, "66%")]
    [InlineData(new[] { 0, 0 }, 1, "-")]
    public void The_share_of_the_best_score_is_floored_and_undefined_at_zero(int[] values, int me, string expected)
    {
        var layout = HistogramLayout.Compute(Scores(values), "p" + me, 90);

        Assert.Equal(expected, layout.PercentOfBestScoreText);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("stranger")]
    public void A_player_not_in_the_list_marks_no_bar(string? me)
    {
        // Items without an owner (the added zero items among them) never count as the player's.
        var items = Scores(30, 20, 10);
        // These two items carry the same null and empty ids that two of the cases pass as the
        // player, so a plain comparison of ids would mark a bar here.
        items.Add(new Item(0, null));
        items.Add(new Item(0, string.Empty));

        var layout = HistogramLayout.Compute(items, me, 90);

        Assert.DoesNotContain(layout.Bars, b => b.HoldsPlayer);
        Assert.Equal("-", layout.YourScoreText);
    }
}
