namespace Quillet.Game;

/// <summary>Banner operations of an advertising service.</summary>
public interface IBannerAds
{
    /// <summary>Where the banner sits in its area.</summary>
    void SetPosition(BannerPosition position);

    /// <summary>Shows the banner of <paramref name="placementId"/>; <paramref name="listener"/> hears the outcome and clicks.</summary>
    void Show(string placementId, IBannerListener listener);

    void Hide();
}
