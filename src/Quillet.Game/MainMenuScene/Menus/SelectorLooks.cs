using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The sound the setup's option tiles make when tapped.</summary>
internal static class SelectorLooks
{
    public const string TapEffect = "TimeButtonAudio";

    public static void PlayTap() => AudioManager.Instance.PlayAudioEffect(TapEffect, SoundLibrary.Get(ClipNames.ButtonThud11), null, 1f);
}
