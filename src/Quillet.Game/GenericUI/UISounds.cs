using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The sound effects the interface controls play, by effect name, clip and level.</summary>
internal static class UISounds
{
    public const string ItemEffect = "ItemAudioEffect";
    public const string SimpleRotationFlipEffect = "SimpleRotationFlipSound";

    /// <summary>The short flip of the tiles.</summary>
    public static void FlipShort(string effectName, float levelModifier)
    {
        var audio = AudioManager.Instance;
        audio.PlayAudioEffect(effectName, audio.res?.flip_short_01 ?? SoundLibrary.Get(ClipNames.FlipShort01), null, levelModifier);
    }
}
