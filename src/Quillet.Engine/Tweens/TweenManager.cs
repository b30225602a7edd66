using System.Numerics;

namespace Quillet.Engine;

/// <summary>The tweens of one host, advanced once a frame in the order they were started.</summary>
public sealed class TweenManager
{
    private readonly GameHost host;
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> stepList = [];

    internal TweenManager(GameHost host) => this.host = host;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    public Tween Float(float from, float to, float duration, Action<float>? onStep, Action? onComplete = null) =>
        Add(new Tween(this, new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration, onStep, null) { CreatedFrame = host.Clock.FrameCount }, onComplete);

    public Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3>? onStep, Action? onComplete = null) =>
        Add(new Tween(this, from, to, duration, null, onStep) { CreatedFrame = host.Clock.FrameCount }, onComplete);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds; kill the handle to cancel.</summary>
    public Tween DelayedCall(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Float(0f, 1f, delay, null, action).SetEase(Ease.Linear);
    }

    /// <summary>Kills every tween owned by <paramref name="owner"/>.</summary>
    public void KillOwnedBy(SceneObject owner)
    {
        foreach (Tween tween in tweens)
        {
            if (tween.Owner == owner)
            {
                tween.Kill();
            }
        }
    }

    internal void Step()
    {
        stepList.Clear();
        stepList.AddRange(tweens);
        long frame = host.Clock.FrameCount;
        foreach (Tween tween in stepList)
        {
            if (tween.CreatedFrame == frame)
            {
                continue;
            }

            try
            {
                tween.Advance(host.Clock.DeltaTime, host.Clock.UnscaledDeltaTime);
            }
            catch (Exception ex) when (host.CatchComponentErrors)
            {
                // A failing step or completion ends its tween, not the game.
                tween.Kill();
                Quillet.Core.Log.ErrorFormat("A tween failed: {0}", ex);
            }
        }

        tweens.RemoveAll(t => !t.IsActive);
    }

    private Tween Add(Tween tween, Action? onComplete)
    {
        EngineThread.Check(host, "Tween");
        tween.OnComplete(onComplete);
        tweens.Add(tween);
        return tween;
    }
}
