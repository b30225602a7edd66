/*
 * Steps a seeded particle burst by hand and checks how its sparks move, fade, shrink and end. The
 * first test follows one burst through its life, so its steps build on each other; the second runs
 * two simulations side by side from one seed.
 */
using System.Numerics;
using Quillet.Engine.UI;

namespace Quillet.Engine.Tests;

public class ParticleSimulationTests
{
    [Fact]
    public void Burst_spreads_out_falls_fades_and_ends_within_its_longest_life()
    {
        var sim = new ParticleSimulation(7) { MaxLife = 0.6f };
        sim.Emit(24, new Vector2(100, 50));
        Assert.Equal(24, sim.AliveCount);

        sim.Step(0.1f);
        // Thrown all round: the sparks' centre stays near the origin while they move away from it.
        Vector2 centre = sim.Particles.Aggregate(Vector2.Zero, (a, p) => a + p.Position) / sim.AliveCount;
        Assert.All(sim.Particles, p => Assert.True(Vector2.Distance(p.Position, new Vector2(100, 50)) > 10f));
        Assert.True(Vector2.Distance(centre, new Vector2(100, 50)) < 40f);
        Assert.True(centre.Y < 50f, "gravity pulls the burst down");

        float alphaBefore = sim.Particles.Average(p => ParticleSimulation.AlphaOf(p));
        float sizeBefore = sim.Particles.Average(p => sim.SizeOf(p));
        sim.Step(0.35f);
        // Average throws on an empty sequence, so this also needs sparks still alive at 0.45 s.
        Assert.True(sim.Particles.Average(p => ParticleSimulation.AlphaOf(p)) < alphaBefore);
        Assert.True(sim.Particles.Average(p => sim.SizeOf(p)) < sizeBefore);

        // Eight steps bring the total to 0.1 + 0.35 + 0.16 = 0.61 s, just past MaxLife of 0.6, so
        // no spark may remain.
        for (int i = 0; i < 8; i++)
        {
            sim.Step(0.02f);
        }

        Assert.Equal(0, sim.AliveCount);
    }

    [Fact]
    public void Same_seed_replays_the_same_burst()
    {
        var a = new ParticleSimulation(42);
        var b = new ParticleSimulation(42);
        a.Emit(10, Vector2.Zero);
        b.Emit(10, Vector2.Zero);
        a.Step(0.05f);
        b.Step(0.05f);
        Assert.Equal(a.Particles.Select(p => p.Position), b.Particles.Select(p => p.Position));
    }
}
