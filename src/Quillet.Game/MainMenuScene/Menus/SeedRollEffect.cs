/*
 * Fills a text with random digits as soon as the component is enabled, then again each time
 * `StepTime` has passed, until it is disabled. Without a text assigned it does nothing.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Digits that roll like a counter while their object shows: the seed code changing.</summary>
public sealed class SeedRollEffect : Component
{
    private const float StepTime = 0.035f;

    public TextGraphic? digits;
    public int count = 4;

    private float wait;

    public override void OnEnable()
    {
        base.OnEnable();
        wait = 0f;
        Roll();
    }

    public override void Update()
    {
        base.Update();
        wait += Time.DeltaTime;
        if (wait >= StepTime)
        {
            // Leftover time is dropped, so a frame rolls at most once: at 60 frames a second that
            // is every third frame.
            wait = 0f;
            Roll();
        }
    }

    private void Roll()
    {
        if (digits == null)
        {
            return;
        }

        Span<char> text = stackalloc char[count];
        for (int i = 0; i < count; i++)
        {
            text[i] = (char)('0' + LookRandom.Range(0, 10));
        }

        digits.Text = new string(text);
    }
}
