namespace Quillet.Engine.UI;

/// <summary>
/// Shows a blurred picture of what lies behind it. <see cref="BlurMode.Captured"/> takes the
/// picture once, the first time the panel draws with some opacity after it is shown, and reuses
/// it while it stays up. <see cref="BlurMode.Live"/> takes it again when anything drawn under the panel's rectangle
/// moved, turned, faded or changed (a camera move included), at most <see cref="MaxRefreshRate"/>
/// times a second. Fading is just <see cref="Opacity"/>. Without pictures (headless) it keeps its
/// state and draws a plain tint.
/// </summary>
public sealed class BlurPanel : Graphic
{
    /// <summary>The refresh cap of a live blur unless set otherwise.</summary>
    public const float DefaultMaxRefreshRate = 15f;

    private readonly BlurredCapture capture = new();
    private bool needsCapture = true;
    private float opacity;
    private ulong? pictureDigest;
    private double lastCaptureTime = double.NegativeInfinity;
    private float maxRefreshRate = DefaultMaxRefreshRate;

    /// <summary>0 shows nothing, 1 the full blur (the panel starts transparent).</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Laid over the blur to settle it into the theme (a soft darkening by default).</summary>
    public Color Overlay { get; set; } = new(0.043f, 0.078f, 0.149f, 0.28f);

    /// <summary>Captured once per showing (default), or live.</summary>
    public BlurMode Mode { get; set; } = BlurMode.Captured;

    /// <summary>Most refreshes a second of a live blur (15 by default); each costs a full blur.</summary>
    public float MaxRefreshRate
    {
        get => maxRefreshRate;
        set => maxRefreshRate = float.IsFinite(value) && value > 0f ? value : DefaultMaxRefreshRate;
    }

    /// <summary>True once a picture has been taken for the current showing.</summary>
    public bool HasPicture => capture.Picture != null;

    /// <summary>Pictures taken since the panel was made (each one a full blur).</summary>
    public int CaptureCount { get; private set; }

    /// <summary>Milliseconds the last picture took on the main thread (reading the frame; the blur runs on a worker after the first).</summary>
    public double LastCaptureMilliseconds { get; private set; }

    public void SetOpacity(float value) => Opacity = value;

    /// <summary>Takes a fresh picture at the next draw (the scene behind changed).</summary>
    public void Recapture() => needsCapture = true;

    public override void OnEnable()
    {
        base.OnEnable();
        needsCapture = true;
    }

    public override void OnDisable()
    {
        base.OnDisable();
        Release();
    }

    public override void OnDestroy()
    {
        Release();
        base.OnDestroy();
    }

    public override void Draw(RenderContext context)
    {
        Rect rect = LocalRect;
        float alpha = opacity * Color.A;
        capture.Poll(context);
        if (Mode == BlurMode.Live)
        {
            if (alpha <= 0f)
            {
                // Hidden: nothing to refresh, and the next showing starts from a fresh picture.
                pictureDigest = null;
                return;
            }

            ulong? digest = context.DigestUnder(this, rect);
            bool changed = digest == null || digest != pictureDigest;
            if (changed && Host.Clock.UnscaledTime - lastCaptureTime >= (1.0 / maxRefreshRate) - 1e-6)
            {
                needsCapture = true;
                pictureDigest = digest;
            }
        }

        // A panel that is still transparent takes its picture when it starts to show: reading the
        // frame waits for all of it to be drawn, and a scene's first frame is its slowest.
        if (needsCapture && alpha > 0f)
        {
            // Everything behind the panel has been drawn by now: that is the picture.
            needsCapture = false;
            lastCaptureTime = Host.Clock.UnscaledTime;
            CaptureCount++;
            context.Flush();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            capture.Capture(context);
            LastCaptureMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        if (alpha <= 0f)
        {
            return;
        }

        RenderPicture? picture = capture.Picture;
        if (picture != null)
        {
            context.DrawPicture(picture, rect, context.Tint(Color.WithAlpha(alpha)), screenMapped: true);
        }

        if (Overlay.A > 0f || picture == null)
        {
            Color overlay = picture == null ? Overlay.WithAlpha(MathF.Max(Overlay.A, 0.55f)) : Overlay;
            context.FillRect(rect, context.Tint(overlay.WithAlpha(overlay.A * alpha)));
        }
    }

    private void Release()
    {
        capture.Dispose();
        pictureDigest = null;
        lastCaptureTime = double.NegativeInfinity;
    }
}
