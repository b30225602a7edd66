/*
 * Tests the statistics widgets as built by ComponentBuilder: the histogram, the fill bar and the
 * stat point. Each test sets values, lets the host run past the growth animation, then reads
 * texts, colours and slider positions. The histogram tests also cover the cycle from SetData
 * through Clear to the next SetData, in which bars move to a cache and come back.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;
using Item = Quillet.Game.Histogram.HistogramItem;

namespace Quillet.Game.Tests;

[Collection(StoredSettingsCollection.Name)]
public sealed class StatisticsWidgetTests : IDisposable
{
    private readonly ComponentsHost ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Wraps the bar template so that each newly made bar is counted, which lets a test tell a new
    /// bar from a reused one. The count comes back as a function because it goes on changing after
    /// this method returns.
    /// </summary>
    private (Histogram Histogram, Func<int> Made) NewHistogram()
    {
        var histogram = ComponentBuilder.Histogram(ui.Root, "Daily", Vector2.Zero, new Vector2(960f, 700f));
        histogram.currentUserID = () => "me";
        var make = histogram.barTemplate!;
        var made = 0;
        histogram.barTemplate = p =>
        {
            made++;
            return make(p);
        };
        return (histogram, () => made);
    }

    [Fact]
    public void One_player_gets_a_red_marked_bar_at_the_top_and_full_percentages()
    {
        var (histogram, _) = NewHistogram();

        histogram.SetData([new Item(48, "me")]);
        // The wait outlasts the growth of the bars, so the slider can be compared with its target
        // at the end.
        ui.Seconds(0.7f);

        Assert.Equal(Histogram.BAR_COUNT, histogram.GetCount());
        var bars = histogram.contentParent!.GetComponentsInChildren<DoubleFillBar>();
        var mine = Assert.Single(bars, b => b.MarkerShown);
        // The day holds 48 and an added 0, so the player has the highest value and falls in the
        // last bar. The added item also explains the total of 2.
        Assert.Same(bars[^1], mine);
        Assert.Equal(Theme.PlayerBar, mine.fillImage!.Color);
        Assert.Equal(Theme.PlayerBar, mine.lowerFillImage!.Color);
        Assert.Equal("48", mine.infoText!.Text);
        Assert.Equal(["48", "48", "100%", "100%", "2"], new[]
        {
            histogram.yourScoreText!.Text, histogram.bestScoreText!.Text, histogram.percentOfBestScoreText!.Text,
            histogram.percentOfAllPlayersText!.Text, histogram.totalPlayersText!.Text,
        });
        Assert.True(histogram.divider!.SceneObject.ActiveSelf);
        Assert.Equal("~10%", histogram.divider.dividerText!.Text);
        Assert.Equal(mine.TargetValue, mine.slider!.Value, 3);
    }

    [Fact]
    public void Clearing_returns_the_bars_to_the_cache_and_the_next_day_reuses_them()
    {
        var (histogram, made) = NewHistogram();
        histogram.SetData([new Item(30, "a"), new Item(20, "me"), new Item(10, "b")]);
        ui.Seconds(0.7f);

        histogram.Clear();

        Assert.Equal(0, histogram.GetCount());
        Assert.False(histogram.divider!.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, histogram.yourScoreText!.Text);
        var cached = histogram.barCacheParent!.GetComponentsInChildren<DoubleFillBar>(true);
        Assert.Equal(Histogram.BAR_COUNT, cached.Count);
        // A cached bar must carry nothing over from its last day. A leftover marker or player
        // colour would show up on whichever score uses the bar next.
        Assert.All(cached, b =>
        {
            Assert.Equal(string.Empty, b.infoText!.Text);
            Assert.Equal(0f, b.slider!.Value);
            Assert.False(b.MarkerShown);
            Assert.NotEqual(Theme.PlayerBar, b.fillImage!.Color);
        });

        histogram.SetData([new Item(5, "x"), new Item(5, "y")]);
        Assert.Equal(Histogram.BAR_COUNT, histogram.GetCount());
        // The number of bars made has not grown since the first day, so the second was filled
        // wholly from the cache. The player is not in it, hence the dash below.
        Assert.Equal(Histogram.BAR_COUNT, made());
        Assert.Equal("-", histogram.yourScoreText.Text);
    }

    [Fact]
    public void Equal_scores_fill_only_the_first_bar()
    {
        var (histogram, _) = NewHistogram();

        histogram.SetData([new Item(40, "a"), new Item(40, "me"), new Item(40, "b")]);
        ui.Seconds(0.7f);

        var bars = histogram.contentParent!.GetComponentsInChildren<DoubleFillBar>();
        // The bar with the most items fills to 1 / 1.2, here the first with all three.
        Assert.Equal(1f / 1.2f, bars[0].slider!.Value, 3);
        Assert.All(bars.Skip(1), b => Assert.Equal(0f, b.slider!.Value));
        Assert.True(bars[0].MarkerShown);
    }

    /// <summary>
    /// A negative value means there is none: the bar stays empty and the text is a dash. Zero is a
    /// real value and reads 0%.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.8f, "80%")]
    [InlineData(0.333f, 0.333f, "33%")]
    [InlineData(-1f, 0f, "-")]
    [InlineData(0f, 0f, "0%")]
    public void A_fill_bar_grows_to_its_value_and_writes_the_share(float value, float slider, string text)
    {
        var bar = ComponentBuilder.FillBar(ui.Root, "Words", Vector2.Zero, new Vector2(800f, 100f), "Words found");

        bar.SetValue(value);
        ui.Seconds(0.2f);
        if (value > 0f)
        {
            // After 0.2 seconds the bar must be on its way, neither at the start nor already at
            // its value, which shows that it grows and does not jump.
            Assert.InRange(bar.slider!.Value, 0.01f, value - 0.01f);
        }

        ui.Seconds(0.5f);
        Assert.Equal(slider, bar.slider!.Value, 3);
        Assert.Equal(text, bar.percentText!.Text);
    }

    [Fact]
    public void No_value_stops_a_fill_that_is_still_growing()
    {
        var bar = ComponentBuilder.FillBar(ui.Root, "Best", Vector2.Zero, new Vector2(800f, 100f), "Of the high score");
        bar.SetValue(0.9f);
        ui.Seconds(0.2f);

        // The growth to 0.9 is still under way here. If it went on, the slider would climb again
        // during the next wait.
        bar.SetValue(-1f);
        ui.Seconds(0.6f);

        Assert.Equal(0f, bar.slider!.Value);
        Assert.Equal("-", bar.percentText!.Text);
    }

    /// <summary>
    /// The text is value / total cut to a whole percent, and the bar is value / barTop: 3 of 12
    /// with a top of 20 gives 25% and 0.15. A top of -1 makes the bar show the share itself, while
    /// a top of 0 leaves it empty. A total of zero or less gives 0% and an empty bar, even where 2
    /// / 5 would be 0.4.
    /// </summary>
    [Theory]
    [InlineData(3, 12, 20, "25%", 0.15f)]
    [InlineData(5, 10, -1, "50%", 0.5f)]
    [InlineData(0, 0, 5, "0%", 0f)]
    [InlineData(2, -3, 5, "0%", 0f)]
    [InlineData(2, 4, 0, "50%", 0f)]
    [InlineData(2, 3, -1, "66%", 0.6667f)]
    public void A_stat_point_shows_the_share_of_the_total_and_a_bar_against_its_top(int value, int total, int barTop, string percentage, float bar)
    {
        var point = ComponentBuilder.StatPoint(ui.Root, "Three", Vector2.Zero, new Vector2(220f, 200f), "3 letters");

        point.SetValue(value, total, barTop);
        ui.Seconds(0.7f);

        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), point.mainText!.Text);
        Assert.Equal(percentage, point.percentageText!.Text);
        Assert.Equal(bar, point.fillbar!.slider!.Value, 3);
    }

    [Fact]
    public void Resetting_a_bar_brings_back_the_colour_it_was_built_with_even_after_a_new_setup()
    {
        var bar = ComponentBuilder.FillBar(ui.Root, "Score", Vector2.Zero, new Vector2(800f, 100f), "Score");
        var built = bar.fillImage!.Color;

        bar.SetMainColor(Theme.Teal);
        // This second setup runs while the bar is teal. It must not take teal for the built
        // colour, or the reset would bring back the wrong one.
        bar.Setup(false);
        bar.ResetMainColor();

        Assert.Equal(built, bar.fillImage.Color);
    }
}
