using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The remote settings the histogram reads ("TopPlacementPercentageThreshold" and "HistogramDividerText"):
/// the fetched values once a fetch has run, the built-in defaults until then. Tests may swap either source.
/// </summary>
public static class HistogramSettings
{
    public static Func<int> TopPlacementPercentageThreshold { get; set; } = () => RemoteConfig.Instance.TopPlacementPercentageThreshold;

    public static Func<string> HistogramDividerText { get; set; } = () => RemoteConfig.Instance.HistogramDividerText;
}
