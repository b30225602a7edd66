using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// A one-shot burst of small sparks from the object's centre (a found word's dice). Each
/// <see cref="Play"/> throws a new set; sparks fly out, fall, shrink and fade.
/// </summary>
public sealed class ParticleBurst : Graphic
{
    private static int seeds;
    private ParticleSimulation simulation = new();

    /// <summary>Sparks per burst.</summary>
    public int Count { get; set; } = 18;

    /// <summary>Colour at birth (the graphic's <see cref="Graphic.Color"/> is the colour at death).</summary>
    public Color StartColor { get; set; } = new(1f, 1f, 0.85f);

    /// <summary>The motion settings (speeds, life, sizes, gravity, drag).</summary>
    public ParticleSimulation Simulation => simulation;

    public bool IsPlaying => simulation.AliveCount > 0;

    public override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        simulation = new ParticleSimulation(unchecked((uint)Interlocked.Increment(ref seeds) * 2654435761u));
        Color = new Color(0.39f, 1f, 0.39f);
    }

    /// <summary>Throws a burst (the earlier sparks keep flying).</summary>
    public void Play() => simulation.Emit(Count, Vector2.Zero);

    public void Stop() => simulation.Clear();

    public override void Update() => simulation.Step(Host.Clock.DeltaTime);

    public override void Draw(RenderContext context)
    {
        foreach (Particle p in simulation.Particles)
        {
            float alpha = ParticleSimulation.AlphaOf(p);
            Color c = Color.Lerp(StartColor, Color, p.Progress);
            c = c.WithAlpha(c.A * alpha);
            float size = simulation.SizeOf(p);
            if (size <= 0.5f || c.A <= 0f)
            {
                continue;
            }

            // A small four-pointed sparkle: a diamond turned with the spark, on a soft dot.
            context.FillCircle(p.Position, size * 0.45f, context.Tint(c.WithAlpha(c.A * 0.55f)));
            float rad = p.Angle * MathF.PI / 180f;
            Vector2 u = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size;
            Vector2 v = new Vector2(-u.Y, u.X) * 0.35f;
            Span<Vector2> diamond = [p.Position + u, p.Position + v, p.Position - u, p.Position - v];
            context.FillConvexPolygon(diamond, context.Tint(c));
        }
    }
}
