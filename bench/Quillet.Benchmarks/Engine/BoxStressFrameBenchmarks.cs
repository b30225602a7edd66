using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Benchmarks;

/// <summary>
/// One headless frame of the menu-shaped probe (six cameras, two world canvases of 40 controls,
/// a zoom tween, a rolling rig), without and with a held, moving pointer routed through the world
/// canvases. Drawing is measured in the window: --scene BoxStress with QUILLET_FRAME_CAP=0.
/// </summary>
[MemoryDiagnoser]
public class BoxStressFrameBenchmarks
{
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardErrorSink();
        host = new HeadlessHost();
        host.Scenes.Register("BoxStress", _ => BoxStressContent.Build());
        host.Scenes.LoadSceneImmediately("BoxStress");
        host.StepFrames(10);
        host.Input.InjectPointerDown(new Vector2(300f, 900f));
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void UpdateFrame() => host!.Step();

    /// <summary>A frame with the pointer moving over the halves, so routing tests both world canvases.</summary>
    [Benchmark]
    public void UpdateFrameWithPointer()
    {
        host!.Input.InjectPointerMove(new Vector2(300f, 900f + ((host.Clock.FrameCount % 2) * 5f)));
        host.Step();
    }
}
