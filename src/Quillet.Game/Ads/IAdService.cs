namespace Quillet.Game;

/// <summary>
/// An advertising service as the game uses it: initialised once with the game's identifier, then
/// banners shown by placement. The house banners implement it; another service may replace them.
/// </summary>
public interface IAdService
{
    /// <summary>Whether initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>The banner operations.</summary>
    IBannerAds Banner { get; }

    /// <summary>Starts initialisation; <paramref name="listener"/> hears how it ended (on any thread).</summary>
    void Initialize(string gameId, bool testMode, IAdInitializationListener listener);
}
