namespace Quillet.Engine;

/// <summary>Easing curves of tweens. <see cref="OutQuad"/> is the default everywhere.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}
