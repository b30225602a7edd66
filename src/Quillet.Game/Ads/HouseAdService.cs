/*
 * Serves banners from a table of builder functions instead of a network, answering its listeners
 * directly inside the calls. Initialize must succeed before Show will build anything, and
 * SetPosition must come before the Show it is meant for, since the position is read only there.
 * Show replaces the current banner, so at most one is tracked in the shown field, and Hide
 * destroys it.
 */
using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The game's own banners: no network, no tracking; each placement shows a banner of the game's
/// own art inside the area the scene gives it, at the position asked for.
/// </summary>
public sealed class HouseAdService : IAdService, IBannerAds
{
    private readonly SceneObject area;
    private readonly IReadOnlyDictionary<string, Func<SceneObject, HouseBanner>> placements;
    private BannerPosition position = BannerPosition.BottomCenter;
    private HouseBanner? shown;

    /// <param name="area">The rectangle banners are placed in.</param>
    /// <param name="placements">The banner each placement shows, built under the given parent.</param>
    public HouseAdService(SceneObject area, IReadOnlyDictionary<string, Func<SceneObject, HouseBanner>> placements)
    {
        this.area = area ?? throw new ArgumentNullException(nameof(area));
        this.placements = placements ?? throw new ArgumentNullException(nameof(placements));
    }

    public bool IsInitialized { get; private set; }

    public IBannerAds Banner => this;

    /// <summary>The banner on screen, if one is.</summary>
    public HouseBanner? Shown => shown;

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (string.IsNullOrWhiteSpace(gameId))
        {
            listener.OnInitializationFailed("No advertising game ID is set.");
            return;
        }

        // Set before the listener is told, because the callback runs inside this call and may go
        // straight on to Show.
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void SetPosition(BannerPosition position) => this.position = position;

    public void Show(string placementId, IBannerListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!IsInitialized)
        {
            listener.OnBannerFailed("The advertising service is not initialised.");
            return;
        }

        // A dictionary lookup throws on a null key, so a null placement is looked up as an empty
        // string and normally ends in the failure callback.
        if (area.IsDestroyed || !placements.TryGetValue(placementId ?? string.Empty, out Func<SceneObject, HouseBanner>? build))
        {
            listener.OnBannerFailed("No banner for placement '" + placementId + "'.");
            return;
        }

        // The old banner goes only after the checks above have passed; a refused request leaves it
        // on screen.
        Hide();
        shown = build(area);
        Place(shown.Transform, shown.Size);
        shown.onClick = listener.OnBannerClicked;
        listener.OnBannerShown();
    }

    public void Hide()
    {
        // The banner may already have been destroyed elsewhere, for instance along with its
        // parent, so only a live one is destroyed here.
        if (shown is { IsDestroyed: false })
        {
            shown.SceneObject.Destroy();
        }

        shown = null;
    }

    private void Place(Transform banner, Vector2 size)
    {
        // Anchors are fractions of the area with y pointing up, so TopLeft is (0, 1). TopCenter
        // has no arm of its own and takes the default, (0.5, 1).
        Vector2 anchor = position switch
        {
            BannerPosition.TopLeft => new Vector2(0f, 1f),
            BannerPosition.TopRight => new Vector2(1f, 1f),
            BannerPosition.BottomLeft => new Vector2(0f, 0f),
            BannerPosition.BottomRight => new Vector2(1f, 0f),
            BannerPosition.BottomCenter => new Vector2(0.5f, 0f),
            BannerPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 1f),
        };
        banner.Place(anchor, Vector2.Zero, size, anchor);
    }
}
