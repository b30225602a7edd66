namespace Quillet.Game;

/// <summary>Hears what became of a banner.</summary>
public interface IBannerListener
{
    void OnBannerShown();

    void OnBannerFailed(string message);

    void OnBannerClicked();
}
