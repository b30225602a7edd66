using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// The motion of a particle burst: sparks thrown outward from a point, slowed by drag, pulled by
/// gravity, shrinking and fading until their life ends. Seeded, so a burst replays identically.
/// </summary>
public sealed class ParticleSimulation
{
    private readonly List<Particle> particles = [];
    private readonly NoiseSource rng;

    public ParticleSimulation(uint seed = 1) => rng = new NoiseSource(seed);

    public IReadOnlyList<Particle> Particles => particles;

    public int AliveCount => particles.Count;

    public float MinSpeed { get; set; } = 300f;

    public float MaxSpeed { get; set; } = 760f;

    public float MinLife { get; set; } = 0.35f;

    public float MaxLife { get; set; } = 0.7f;

    public float MinSize { get; set; } = 16f;

    public float MaxSize { get; set; } = 30f;

    /// <summary>Size at death as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>Units per second squared, y up (negative pulls down).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -900f);

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; } = 2.5f;

    /// <summary>Throws <paramref name="count"/> sparks from <paramref name="origin"/>, spread evenly round the circle with jitter.</summary>
    public void Emit(int count, Vector2 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        double offset = rng.NextUnit() * Math.Tau;
        for (int i = 0; i < count; i++)
        {
            double angle = offset + (Math.Tau * (i + (rng.NextSigned() * 0.35)) / Math.Max(1, count));
            float speed = (float)rng.Range(MinSpeed, MaxSpeed);
            particles.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * speed,
                Life = (float)rng.Range(MinLife, MaxLife),
                StartSize = (float)rng.Range(MinSize, MaxSize),
                Spin = (float)rng.Range(-360, 360),
                Angle = (float)rng.Range(0, 360),
            });
        }
    }

    /// <summary>Advances every spark by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        float keep = MathF.Exp(-Drag * dt);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            Particle p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles.RemoveAt(i);
                continue;
            }

            p.Velocity = (p.Velocity * keep) + (Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            particles[i] = p;
        }
    }

    /// <summary>Current size of a spark (shrinks linearly to <see cref="EndSizeFactor"/>).</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + ((EndSizeFactor - 1f) * p.Progress));

    /// <summary>Current opacity of a spark: full for the first third, then easing out.</summary>
    public static float AlphaOf(in Particle p)
    {
        float t = p.Progress;
        return t < 0.33f ? 1f : 1f - MathF.Pow((t - 0.33f) / 0.67f, 2);
    }

    public void Clear() => particles.Clear();
}
