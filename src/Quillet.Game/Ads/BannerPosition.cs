namespace Quillet.Game;

/// <summary>Where a banner sits in the area the scene gives it.</summary>
public enum BannerPosition
{
    TopCenter,
    TopLeft,
    TopRight,
    BottomCenter,
    BottomLeft,
    BottomRight,
    Center,
}
