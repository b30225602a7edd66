using System.Collections;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The game clock's display: minutes, tens and seconds, each digit with a short change effect.</summary>
public sealed class BoardTimer : Component
{
    /// <summary>How long a changing digit shows its effect before the new text appears.</summary>
    public const float ShiftTime = 0.2f;

    public TextLabel? minuteTimer;
    public TextLabel? secondTimerTenths;
    public TextLabel? secondTimerSingles;
    public SceneObject? minuteShiftEffect;
    public SceneObject? tenthsShiftEffect;
    public SceneObject? onesShiftEffect;
    public int remainingSeconds = int.MaxValue;

    /// <summary>The digit tiles; each change turns its tile over.</summary>
    public FlipTile? minuteTile;
    public FlipTile? tenthsTile;
    public FlipTile? onesTile;

    /// <summary>The panel's face, which turns red for the last seconds.</summary>
    public Image? panelFace;

    /// <summary>The muted red of the last seconds.</summary>
    public static readonly Color UrgentRed = Color.FromHex("#C0504D");

    /// <summary>Whether the display shows the last seconds (red, pulsing with each tick).</summary>
    public bool IsUrgent { get; private set; }

    private Tween? pulse;

    private TaskHandle? reveal;
    private TimerDigits shown = new(string.Empty, string.Empty, string.Empty);

    /// <summary>The digits the display shows once any running change effect has ended.</summary>
    public TimerDigits Digits => shown;

    public override void Start()
    {
        base.Start();
        minuteShiftEffect?.SetActive(false);
        tenthsShiftEffect?.SetActive(false);
        onesShiftEffect?.SetActive(false);
    }

    /// <summary>Shows <paramref name="remaining"/> seconds; a value not below the last one shown is ignored.</summary>
    public void SetTime(int remaining)
    {
        if (remaining >= remainingSeconds)
        {
            return;
        }

        remainingSeconds = remaining;
        TimerDigits next = TimerDigits.From(remaining);
        Shift(minuteTimer, minuteShiftEffect, minuteTile, shown.Minutes, next.Minutes);
        Shift(secondTimerTenths, tenthsShiftEffect, tenthsTile, shown.Tens, next.Tens);
        Shift(secondTimerSingles, onesShiftEffect, onesTile, shown.Ones, next.Ones);
        shown = next;
        reveal?.Stop();
        reveal = StartTask(Reveal(next));
        if (remaining < GameClock.FinalRushSeconds)
        {
            Pulse();
        }
    }

    private static void Shift(TextLabel? digit, SceneObject? effect, FlipTile? tile, string before, string after)
    {
        if (before == after)
        {
            return;
        }

        if (tile != null)
        {
            tile.Turn(before, after, ShiftTime);
            return;
        }

        digit?.SceneObject.SetActive(false);
        effect?.SetActive(true);
    }

    /// <summary>
    /// One beat of the last seconds, on the second the tick sounds: the panel is red and swells
    /// a little, then settles.
    /// </summary>
    private void Pulse()
    {
        if (!IsUrgent)
        {
            IsUrgent = true;
            if (panelFace != null)
            {
                panelFace.Color = UrgentRed;
                panelFace.GradientBottom = Color.FromHex("#9C3C3A");
            }
        }

        pulse?.Kill();
        Transform t = Transform;
        pulse = Tweens.Float(1.08f, 1f, 0.45f, v => t.LocalScale = new System.Numerics.Vector3(v, v, 1f)).SetEase(Ease.OutCubic).SetOwner(SceneObject);
    }

    private IEnumerator Reveal(TimerDigits digits)
    {
        yield return new WaitForSeconds(ShiftTime);
        minuteTile?.Finish();
        tenthsTile?.Finish();
        onesTile?.Finish();
        Show(minuteTimer, digits.Minutes);
        Show(secondTimerTenths, digits.Tens);
        Show(secondTimerSingles, digits.Ones);
        minuteShiftEffect?.SetActive(false);
        tenthsShiftEffect?.SetActive(false);
        onesShiftEffect?.SetActive(false);
        reveal = null;
    }

    private static void Show(TextLabel? digit, string text)
    {
        if (digit != null)
        {
            digit.Text = text;
            digit.SceneObject.SetActive(true);
        }
    }
}
