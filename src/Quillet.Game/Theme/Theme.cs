using Quillet.Engine;
using EngineTheme = Quillet.Engine.UI.Theme;

namespace Quillet.Game;

/// <summary>
/// The one place for the game's look: palette, corner radii, type sizes and faces, on the
/// 1080×1920 canvas. Screens and controls read these rather than spelling out colours. The base
/// palette is the engine's own, so engine pages and game screens share every value.
/// </summary>
public static class Theme
{
    // Table and background.
    public static readonly Color Table = EngineTheme.Table;
    public static readonly Color TableEdge = EngineTheme.TableEdge;
    public static readonly Color TableRaised = Color.FromHex("#1D2D50");

    // Box and panels.
    public static readonly Color Walnut = EngineTheme.Walnut;
    public static readonly Color WalnutLight = EngineTheme.WalnutLight;
    public static readonly Color Rim = EngineTheme.Rim;
    public static readonly Color WalnutRim = EngineTheme.Rim;
    public static readonly Color WalnutDark = Color.FromHex("#4A2C18");
    public static readonly Color Cream = EngineTheme.Cream;
    public static readonly Color CreamShade = Color.FromHex("#DCCBA8");

    // Dice of the standard skin; ink is the letters and any text on cream.
    public static readonly Color DiceFace = EngineTheme.DiceFace;
    public static readonly Color DiceEdge = Color.FromHex("#CDBF9F");
    public static readonly Color Ink = EngineTheme.Ink;

    // Accents.
    public static readonly Color Amber = EngineTheme.Amber;
    public static readonly Color AmberDark = Color.FromHex("#C77D05");
    public static readonly Color Teal = EngineTheme.Teal;
    public static readonly Color TealDark = Color.FromHex("#1E7167");

    // Feedback colours fixed by the game's rules.
    public static readonly Color Found = EngineTheme.Found;
    public static readonly Color AlreadyFound = EngineTheme.AlreadyFound;
    public static readonly Color PlayerBar = new(1f, 0f, 0f, 1f);

    // Text.
    public static readonly Color TextOnDark = EngineTheme.TextOnDark;
    public static readonly Color MutedText = EngineTheme.MutedText;
    public static readonly Color TextOnLight = EngineTheme.Ink;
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

    // Type sizes (canvas units); nothing is drawn below <see cref="Smallest"/>.
    public const float Title = EngineTheme.Title;
    public const float Header = EngineTheme.Header;
    public const float ButtonText = EngineTheme.ButtonText;
    public const float Body = EngineTheme.Body;
    public const float Small = EngineTheme.Small;
    public const float Smallest = EngineTheme.Smallest;

    // Faces: big numbers and dice letters in the display face, everything else in the body face.
    public const FontFace DisplayFont = FontFace.Display;
    public const FontFace BodyFont = FontFace.Body;
    public const FontFace BodyStrongFont = FontFace.BodySemiBold;

    /// <summary>Depth of the raised edge under tiles and buttons.</summary>
    public const float TileDepth = 14f;
}
