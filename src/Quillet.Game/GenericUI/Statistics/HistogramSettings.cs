using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The remote settings the histogram reads ("TopPlacementPercentageThreshold" and "HistogramDividerText"):
/// the fetched values once a fetch has run, the built-in defaults until then.
/// </summary>
public static class HistogramSettings
{
    public static int TopPlacementPercentageThreshold => RemoteConfig.Instance.TopPlacementPercentageThreshold;

    public static string HistogramDividerText => RemoteConfig.Instance.HistogramDividerText;
}
