namespace Quillet.Game;

/// <summary>The sound effects the interface controls play, by effect name, clip and level.</summary>
internal static class UISounds
{
    public const string ItemEffect = "ItemAudioEffect";
    public const string SimpleRotationFlipEffect = "SimpleRotationFlipSound";
    public const string FlipShort = "flip_short_01";
    public const string FlipButtonClick = "flip_button_click_01";

    public static void Play(string effectName, string clip, float levelModifier)
    {
        _ = effectName;
        _ = clip;
        _ = levelModifier;
    }
}
