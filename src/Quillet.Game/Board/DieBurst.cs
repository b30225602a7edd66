using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The small burst of sparks over a die when a word is found: a ring of sparks that fly out,
/// shrink and fade in half a second.
/// </summary>
public sealed class DieBurst : Graphic
{
    public const int SparkCount = 14;
    public const float Duration = 0.55f;

    private float age = Duration;

    /// <summary>Seconds since the last burst started; the burst shows while below <see cref="Duration"/>.</summary>
    public float Age => age;

    public bool IsPlaying => age < Duration;

    public override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        Color = Color.FromBytes(100, 255, 100);
    }

    public void Play() => age = 0f;

    public override void Update()
    {
        if (age < Duration)
        {
            age += Time.DeltaTime;
        }
    }

    public override void Draw(RenderContext context)
    {
        if (age >= Duration)
        {
            return;
        }

        float t = age / Duration;
        float eased = 1 - ((1 - t) * (1 - t));
        float reach = DiceTemplate.DieSize * (0.25f + (0.5f * eased));
        float size = DiceTemplate.DieSize * 0.05f * (1 - (0.7f * t));
        for (int i = 0; i < SparkCount; i++)
        {
            // Alternate long and short rays so the ring does not look mechanical.
            float angle = (i / (float)SparkCount * MathF.Tau) + 0.2f;
            float r = reach * (i % 2 == 0 ? 1f : 0.72f);
            var centre = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            Color spark = i % 3 == 0 ? Color.FromHex("#FCA311") : Color;
            context.FillCircle(centre, size, context.Tint(spark.WithAlpha(spark.A * (1 - t))));
        }
    }
}
