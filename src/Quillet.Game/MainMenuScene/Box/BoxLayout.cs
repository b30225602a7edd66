using System.Numerics;

namespace Quillet.Game;

/// <summary>Where the parts of the menu box sit on the 1080×1920 canvas (centre origin, y up).</summary>
public static class BoxLayout
{
    public const string BackgroundLayer = "MenuTable";
    public const string BodyLayer = "BoxBody";
    public const string InsideLayer = "BoxInside";
    public const string LeftLayer = "BoxLeft";
    public const string RightLayer = "BoxRight";
    public const string OverlayLayer = "BoxOverlay";

    /// <summary>Centre of the box.</summary>
    public static readonly Vector2 Centre = new(0f, -30f);

    /// <summary>The box's outer size, rim included.</summary>
    public static readonly Vector2 BodySize = new(1000f, 1520f);

    /// <summary>The opening inside the rim: the tray, covered by the two front halves when closed.</summary>
    public static readonly Vector2 OpeningSize = new(920f, 1440f);

    /// <summary>One front half.</summary>
    public static readonly Vector2 HalfSize = new(OpeningSize.X / 2f, OpeningSize.Y);

    /// <summary>Centre of the left half (the right one mirrors it).</summary>
    public static readonly Vector2 LeftHalfCentre = Centre + new Vector2(-HalfSize.X / 2f, 0f);

    public static readonly Vector2 RightHalfCentre = Centre + new Vector2(HalfSize.X / 2f, 0f);

    /// <summary>Height of the engraved title's centre above the box centre.</summary>
    public const float TitleY = 520f;

    /// <summary>The front tiles.</summary>
    public static readonly Vector2 TileSize = new(360f, 190f);

    public static readonly Vector2 DailyTileSize = new(360f, 430f);

    public const float RowTop = 180f;
    public const float RowMiddle = -60f;
    public const float RowBottom = -300f;

    /// <summary>The brass lock plate across the seam.</summary>
    public static readonly Vector2 LockSize = new(96f, 140f);

    public const float LockY = -540f;
}
