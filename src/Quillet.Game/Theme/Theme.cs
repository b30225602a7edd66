using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The one place for the game's look: palette, corner radii, type sizes and faces, on the
/// 1080×1920 canvas. Screens and controls read these rather than spelling out colours.
/// </summary>
public static class Theme
{
    // Table and background.
    public static readonly Color Ink = Color.FromHex("#14213D");
    public static readonly Color InkDeep = Color.FromHex("#0B1426");
    public static readonly Color InkRaised = Color.FromHex("#1D2D50");

    // Box and panels.
    public static readonly Color Walnut = Color.FromHex("#6B4226");
    public static readonly Color WalnutLight = Color.FromHex("#8A5A3B");
    public static readonly Color WalnutRim = Color.FromHex("#B07A50");
    public static readonly Color WalnutDark = Color.FromHex("#4A2C18");
    public static readonly Color Cream = Color.FromHex("#F4EAD5");
    public static readonly Color CreamShade = Color.FromHex("#DCCBA8");

    // Dice of the standard skin.
    public static readonly Color DiceFace = Color.FromHex("#F6EFE0");
    public static readonly Color DiceEdge = Color.FromHex("#CDBF9F");
    public static readonly Color DiceLetter = Color.FromHex("#1E1E24");

    // Accents.
    public static readonly Color Amber = Color.FromHex("#FCA311");
    public static readonly Color AmberDark = Color.FromHex("#C77D05");
    public static readonly Color Teal = Color.FromHex("#2A9D8F");
    public static readonly Color TealDark = Color.FromHex("#1E7167");

    // Feedback colours fixed by the game's rules.
    public static readonly Color Found = Color.FromBytes(100, 255, 100);
    public static readonly Color AlreadyFound = Color.FromBytes(150, 120, 0);
    public static readonly Color PlayerBar = new(1f, 0f, 0f, 1f);

    // Text.
    public static readonly Color TextOnDark = Color.FromHex("#F4F1EA");
    public static readonly Color TextMuted = Color.FromHex("#A8B0C0");
    public static readonly Color TextOnLight = Color.FromHex("#1E1E24");
    public static readonly Color TextOnLightMuted = Color.FromHex("#6B5D4A");

    // Overlays.
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.09f, 0.72f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    // Corner radii.
    public const float RadiusSmall = 14f;
    public const float RadiusMedium = 24f;
    public const float RadiusLarge = 40f;

    /// <summary>Dice corners as a share of the side.</summary>
    public const float DiceCornerRatio = 0.18f;

    // Type sizes (canvas units); nothing is drawn below <see cref="MinimumText"/>.
    public const float Title = 96f;
    public const float Header = 64f;
    public const float ButtonText = 48f;
    public const float Body = 40f;
    public const float Small = 32f;
    public const float MinimumText = 28f;

    // Faces: big numbers and dice letters in the display face, everything else in the body face.
    public const FontFace DisplayFont = FontFace.Display;
    public const FontFace BodyFont = FontFace.Body;
    public const FontFace BodyStrongFont = FontFace.BodySemiBold;

    /// <summary>Depth of the raised edge under tiles and buttons.</summary>
    public const float TileDepth = 14f;
}
