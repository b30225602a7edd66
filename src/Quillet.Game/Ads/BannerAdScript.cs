using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The results screen's banner: initialises the advertising layer with the game's identifier in
/// test mode, top centre, and once that is done shows the placement "score_banner".
/// </summary>
public sealed class BannerAdScript : Component, IAdInitializationListener, IBannerListener
{
    public const string FailurePrefix = "Showing banner ad failed with message: ";

    public IAdService? ads;
    public string gameId = AdSettings.GameId;
    public bool testMode = true;
    public string placement = AdSettings.ScoreBannerPlacement;

    /// <summary>The banner is on screen (the scene makes room for it).</summary>
    public Action? onBannerShown;

    /// <summary>The player pressed the banner.</summary>
    public Action? onBannerClicked;

    public override void Start()
    {
        base.Start();

        // The layer may answer from any thread; the banner is shown from the queue.
        MainThreadQueue.initMainThreadQueue(false);
        if (ads == null)
        {
            return;
        }

        ads.Initialize(gameId, testMode, this);
        ads.Banner.SetPosition(BannerPosition.TopCenter);
    }

    public void OnInitializationComplete() => MainThreadQueue.executeInUpdate(() =>
    {
        if (!IsDestroyed)
        {
            ads?.Banner.Show(placement, this);
        }
    });

    public void OnInitializationFailed(string message) => Log.Error(FailurePrefix + message);

    public void OnBannerShown() => onBannerShown?.Invoke();

    public void OnBannerFailed(string message) => Log.Error(FailurePrefix + message);

    public void OnBannerClicked() => onBannerClicked?.Invoke();
}
