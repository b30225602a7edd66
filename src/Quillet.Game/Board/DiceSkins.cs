namespace Quillet.Game;

/// <summary>The six dice skins: their numbers (stored in "DICE_TYPE") and the colours of their letters.</summary>
public static class DiceSkins
{
    public const int Standard = 1;
    public const int Night = 2;
    public const int Metal = 3;
    public const int RoughWood = 4;
    public const int Space = 5;
    public const int Swirly = 6;

    /// <summary>Every skin number, in shop order.</summary>
    public static readonly int[] All = [Standard, Night, Metal, RoughWood, Space, Swirly];

    /// <summary>The skin for a stored value; unknown values fall back to the standard skin.</summary>
    public static int Normalise(int value) => value is >= Night and <= Swirly ? value : Standard;

    /// <summary>Letter colour of a skin as 0xRRGGBB.</summary>
    public static uint LetterColour(int skin) => Normalise(skin) switch
    {
        Night => 0xD2EBFF,
        Metal => 0x262A31,
        RoughWood => 0x3A1E0C,
        Space => 0xFFFFFF,
        Swirly => 0x2A2238,
        _ => 0x1E1E24,
    };

    /// <summary>Whether a skin's faces are dark (light letters on them).</summary>
    public static bool HasDarkFaces(int skin) => Normalise(skin) is Night or Space;

    /// <summary>
    /// Multiplier number colour of a skin as 0xRRGGBB. The number sits on a round badge of
    /// <see cref="MultiplierBadgeColour"/>: ink on amber for dark faces, amber on ink for light ones.
    /// </summary>
    public static uint MultiplierColour(int skin) => HasDarkFaces(skin) ? 0x1E1E24u : 0xFCA311u;

    /// <summary>Colour of the badge under the multiplier number, as 0xRRGGBB.</summary>
    public static uint MultiplierBadgeColour(int skin) => HasDarkFaces(skin) ? 0xFCA311u : 0x25202Eu;
}
