using BenchmarkDotNet.Attributes;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Benchmarks;

/// <summary>
/// One headless frame (input, updates, tasks, tweens, pointer routing) of a scene of 500 moving
/// tiles, each an image with two labels. Drawing is measured in the window: run the game with
/// QUILLET_FRAME_CAP=0 under xvfb-run with --scene Stress --frames N.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost? host;

    [Params(500)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        host = new HeadlessHost();
        host.Scenes.Register("Stress", _ => StressContent.Build(Tiles));
        host.Scenes.LoadSceneImmediately("Stress");
        host.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void UpdateFrame() => host!.Step();

    /// <summary>A frame while the pointer is held and moving, so routing runs a hit test every frame.</summary>
    [Benchmark]
    public void UpdateFrameWithPointer()
    {
        host!.Input.InjectPointerMove(new System.Numerics.Vector2(540f, 960f + ((host.Clock.FrameCount % 2) * 5f)));
        host.Step();
    }

    /// <summary>Layout of every label (what a text change costs), without drawing.</summary>
    [Benchmark]
    public int LayoutAllText()
    {
        int glyphs = 0;
        foreach (TextLabel label in SceneObject.FindComponents<TextLabel>())
        {
            glyphs += TextLayout.Build(new TextLayoutSettings(label.Text, label.Font, label.FontSize, label.Color, label.Transform.Size.X, label.Transform.Size.Y)).Glyphs.Count;
        }

        return glyphs;
    }
}
