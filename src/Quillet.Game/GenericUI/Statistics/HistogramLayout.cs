namespace Quillet.Game;

/// <summary>
/// The bucket computation of the daily histogram, apart from drawing: twenty bars between the lowest
/// and best score, the divider at the top-percentage line and the player's own position.
/// </summary>
public sealed class HistogramLayout
{
    public const int BarCount = 20;

    private HistogramLayout(IReadOnlyList<HistogramBar> bars, int dividerAfterBar, int best, int total,
        int? playerValue, float playerPercentile)
    {
        Bars = bars;
        DividerAfterBar = dividerAfterBar;
        BestValue = best;
        TotalPlayers = total;
        PlayerValue = playerValue;
        PlayerPercentile = playerPercentile;
    }

    public IReadOnlyList<HistogramBar> Bars { get; }

    /// <summary>Index of the bar that the divider follows, or −1 when there is no divider.</summary>
    public int DividerAfterBar { get; }

    public int BestValue { get; }

    /// <summary>Number of items shown, including the zero items added to short lists.</summary>
    public int TotalPlayers { get; }

    /// <summary>The current player's value, or null when the player is not in the list.</summary>
    public int? PlayerValue { get; }

    /// <summary>The share of items at or below the player's position, 0 to 100.</summary>
    public float PlayerPercentile { get; }

    public string BestScoreText => BestValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string TotalPlayersText => TotalPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string YourScoreText => PlayerValue is { } v ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";

    /// <summary>The player's share of the best score; "-" when there is no player or the best is 0.</summary>
    public string PercentOfBestScoreText =>
        PlayerValue is { } v && BestValue != 0
            ? $"{(int)Math.Floor(v / (double)BestValue * 100.0)}%"
            : "-";

    public string PercentOfAllPlayersText =>
        PlayerValue is not null ? $"{(int)Math.Floor(PlayerPercentile)}%" : "-";

    /// <summary>Lays out <paramref name="itemsHighestFirst"/> (sorted best first).</summary>
    /// <param name="itemsHighestFirst">The day's results, highest first.</param>
    /// <param name="currentUserID">The player whose bar is marked; null or empty marks none.</param>
    /// <param name="topPercentageThreshold">Percentile at which the divider goes.</param>
    public static HistogramLayout Compute(IReadOnlyList<Histogram.HistogramItem> itemsHighestFirst,
        string? currentUserID, float topPercentageThreshold)
    {
        ArgumentNullException.ThrowIfNull(itemsHighestFirst);
        var items = new List<Histogram.HistogramItem>(itemsHighestFirst);
        if (items.Count == 0)
        {
            items.Add(new Histogram.HistogramItem(0, null));
        }

        if (items.Count < 2)
        {
            items.Add(new Histogram.HistogramItem(0, null));
        }

        var best = items[0].value;
        var lowest = items[^1].value;
        items.Reverse();
        var n = items.Count;
        var width = (best - lowest) / 19.0;
        int Bound(int j) => (int)Math.Ceiling(width * j) + lowest;

        var tallest = 0;
        var start = 0;
        for (var j = 0; j < BarCount; j++)
        {
            var count = 0;
            while (start < n && items[start].value <= Bound(j))
            {
                count++;
                start++;
            }

            tallest = Math.Max(tallest, count);
        }

        var bars = new List<HistogramBar>(BarCount);
        var dividerAfter = -1;
        int? playerValue = null;
        var playerPercentile = 0f;
        var matchPlayer = !string.IsNullOrEmpty(currentUserID);
        var position = 0;
        for (var j = 0; j < BarCount; j++)
        {
            var bound = Bound(j);
            var count = 0;
            var holdsPlayer = false;
            for (; position < n; position++)
            {
                var item = items[position];
                var h = (position + 1) / (float)n * 100f;
                if (n > 1 && h >= topPercentageThreshold && dividerAfter < 0)
                {
                    dividerAfter = j;
                }

                if (item.value > bound)
                {
                    break;
                }

                count++;
                if (matchPlayer && string.Equals(item.userID, currentUserID, StringComparison.Ordinal))
                {
                    holdsPlayer = true;
                    playerValue = item.value;
                    playerPercentile = h;
                }
            }

            string label;
            if (holdsPlayer)
            {
                label = playerValue!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else if ((j % 4 == 0 || j == BarCount - 1) && !(j > 0 && bound == 0))
            {
                label = bound.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else
            {
                label = string.Empty;
            }

            bars.Add(new HistogramBar(count, bound, count / (tallest * 1.2f), label, holdsPlayer));
        }

        return new HistogramLayout(bars, dividerAfter, best, n, playerValue, playerPercentile);
    }
}
