namespace Quillet.Engine.UI;

/// <summary>The game's palette and type sizes, defined once (canvas units for sizes).</summary>
public static class Theme
{
    /// <summary>Table: deep ink blue.</summary>
    public static readonly Color Table = Color.FromHex("#14213D");

    /// <summary>Edge of the table's vignette.</summary>
    public static readonly Color TableEdge = Color.FromHex("#0B1426");

    public static readonly Color Walnut = Color.FromHex("#6B4226");

    public static readonly Color WalnutLight = Color.FromHex("#8A5A3B");

    /// <summary>The lighter rim of boxes and panels.</summary>
    public static readonly Color Rim = Color.FromHex("#B07A50");

    /// <summary>Inner panels.</summary>
    public static readonly Color Cream = Color.FromHex("#F4EAD5");

    /// <summary>Standard dice faces.</summary>
    public static readonly Color DiceFace = Color.FromHex("#F6EFE0");

    /// <summary>Letters on dice and text on cream.</summary>
    public static readonly Color Ink = Color.FromHex("#1E1E24");

    /// <summary>Primary actions and highlights.</summary>
    public static readonly Color Amber = Color.FromHex("#FCA311");

    public static readonly Color Teal = Color.FromHex("#2A9D8F");

    /// <summary>Text on dark backgrounds.</summary>
    public static readonly Color TextOnDark = Color.FromHex("#F4F1EA");

    public static readonly Color MutedText = Color.FromHex("#A8B0C0");

    /// <summary>A newly found word.</summary>
    public static readonly Color Found = Color.FromBytes(100, 255, 100);

    /// <summary>A word found before.</summary>
    public static readonly Color AlreadyFound = Color.FromBytes(150, 120, 0);

    public const float Title = 96f;
    public const float Header = 64f;
    public const float ButtonText = 48f;
    public const float Body = 40f;
    public const float Small = 32f;

    /// <summary>No text is drawn smaller than this.</summary>
    public const float Smallest = 28f;
}
