using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>Sways its object around a home point and tilts it a little (the stress probe's per-frame work).</summary>
public sealed class Wobble : Component
{
    public Vector2 Home { get; set; }

    public float Phase { get; set; }

    public float Amplitude { get; set; } = 6f;

    public override void Update()
    {
        float t = (float)Host.Clock.Time + Phase;
        Transform.AnchoredPosition = Home + new Vector2(MathF.Sin(t * 2.1f), MathF.Cos(t * 1.7f)) * Amplitude;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(t) * 4f);
    }
}
