namespace Quillet.Game;

/// <summary>
/// The remote settings the histogram reads, at their built-in defaults ("TopPlacementPercentageThreshold"
/// and "HistogramDividerText"); the one place to read them from the fetched settings instead.
/// </summary>
public static class HistogramSettings
{
    public static Func<int> TopPlacementPercentageThreshold { get; set; } = () => 90;

    public static Func<string> HistogramDividerText { get; set; } = () => "~10%";
}
