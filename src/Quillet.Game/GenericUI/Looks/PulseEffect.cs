using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A gentle breathing of a graphic's alpha, for highlights that ask to be noticed.</summary>
public sealed class PulseEffect : Component
{
    public Graphic? target;
    public float low = 0.25f;
    public float high = 0.75f;
    public float period = 1.4f;

    private float time;

    public override void OnEnable()
    {
        base.OnEnable();
        time = 0f;
    }

    public override void Update()
    {
        if (target == null || period <= 0f)
        {
            return;
        }

        time += Host.Clock.DeltaTime;
        var wave = 0.5f - (0.5f * MathF.Cos(time / period * MathF.Tau));
        target.Alpha = low + ((high - low) * wave);
    }
}
