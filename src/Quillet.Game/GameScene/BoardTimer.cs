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
        Shift(minuteTimer, minuteShiftEffect, shown.Minutes, next.Minutes);
        Shift(secondTimerTenths, tenthsShiftEffect, shown.Tens, next.Tens);
        Shift(secondTimerSingles, onesShiftEffect, shown.Ones, next.Ones);
        shown = next;
        reveal?.Stop();
        reveal = StartTask(Reveal(next));
    }

    private static void Shift(TextLabel? digit, SceneObject? effect, string before, string after)
    {
        if (before != after)
        {
            digit?.SceneObject.SetActive(false);
            effect?.SetActive(true);
        }
    }

    private IEnumerator Reveal(TimerDigits digits)
    {
        yield return new WaitForSeconds(ShiftTime);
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
