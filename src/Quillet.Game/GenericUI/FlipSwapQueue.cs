namespace Quillet.Game;

/// <summary>
/// The swap bookkeeping shared by the flip controls: at most one running flip and one queued
/// request, where a later request replaces an earlier one. The control supplies the flip itself.
/// </summary>
public sealed class FlipSwapQueue<TFace>
{
    /// <summary>Starts the flip to <paramref name="face"/>; the control calls <paramref name="done"/> at its end.</summary>
    public delegate void FlipStarter(TFace face, bool playAudio, Action done);

    private readonly FlipStarter startFlip;
    private readonly Action<TFace>? refreshCurrent;
    private Request? queued;

    public FlipSwapQueue(TFace initialFace, FlipStarter startFlip, Action<TFace>? refreshCurrent = null)
    {
        ArgumentNullException.ThrowIfNull(startFlip);
        Current = initialFace;
        this.startFlip = startFlip;
        this.refreshCurrent = refreshCurrent;
    }

    /// <summary>The face shown, or being flipped to while a flip runs.</summary>
    public TFace Current { get; private set; }

    public bool InTransition { get; private set; }

    public bool HasQueuedSwap => queued is not null;

    /// <summary>Asks for <paramref name="face"/>; queued while a flip runs.</summary>
    public void SwapTo(TFace face, Action? endCallback, bool playAudio)
    {
        if (InTransition)
        {
            queued = new Request(face, endCallback, playAudio);
            return;
        }

        if (EqualityComparer<TFace>.Default.Equals(face, Current))
        {
            refreshCurrent?.Invoke(face);
            return;
        }

        InTransition = true;
        Current = face;
        var finished = false;
        startFlip(face, playAudio, () =>
        {
            // A flip reports its end once; a second report must not clear a later flip's mark.
            if (finished)
            {
                return;
            }

            finished = true;
            InTransition = false;
            endCallback?.Invoke();
        });
    }

    /// <summary>Per-frame step: starts the queued request once no flip is running.</summary>
    public void Update()
    {
        if (InTransition || queued is not { } request)
        {
            return;
        }

        queued = null;
        SwapTo(request.Face, request.EndCallback, request.PlayAudio);
    }

    private sealed record Request(TFace Face, Action? EndCallback, bool PlayAudio);
}
