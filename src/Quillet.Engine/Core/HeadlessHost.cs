namespace Quillet.Engine;

/// <summary>
/// A host without a window that steps a fixed delta, so scene logic runs deterministically in tests
/// and on machines without a display. Text is still laid out with the real font metrics.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private RecordingRenderContext? recorder;
    private SceneRenderer? renderer;

    public HeadlessHost(float fixedDelta = 1f / 60f)
    {
        if (fixedDelta <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDelta), "The step must be positive.");
        }

        FixedDelta = fixedDelta;
    }

    /// <summary>Seconds per frame.</summary>
    public float FixedDelta { get; }

    /// <summary>
    /// When set, every frame is drawn into this recording context as the window host draws it
    /// (cameras, then screen canvases), so tests can check what the frame showed.
    /// </summary>
    public RecordingRenderContext? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            renderer = value != null ? new SceneRenderer(value) : null;
        }
    }

    public override bool HasWindow => false;

    protected override void Render()
    {
        if (recorder != null && renderer != null)
        {
            recorder.BeginFrame();
            renderer.Draw(this);
        }
    }

    /// <summary>Runs one frame.</summary>
    public void Step() => RunFrame(FixedDelta);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FixedDelta) - 1e-4);
        StepFrames(frames);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }
}
