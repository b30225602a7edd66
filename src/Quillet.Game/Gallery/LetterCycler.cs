/*
 * Polls the animator once a frame and moves to the next letter on the first frame that reports
 * "swap_end", the state in which MotionSection's tile starts again from edge-on. Update does
 * nothing until Setup has supplied both the animator and the label.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Changes the flip tile's letter while its face is edge-on (gallery demo of animator states).</summary>
public sealed class LetterCycler : Component
{
    private const string Letters = "QUILLET";
    private Animator? animator;
    private TextLabel? letter;
    private string lastState = string.Empty;
    /// <summary>
    /// Starts at 0, the Q the tile already shows, so the first swap gives U.
    /// </summary>
    private int index;

    public void Setup(Animator animator, TextLabel letter)
    {
        this.animator = animator;
        this.letter = letter;
    }

    public override void Update()
    {
        if (animator == null || letter == null)
        {
            return;
        }

        string state = animator.GetCurrentStateInfo().Name;
        // Comparing with the last state limits the change to one per flip, since "swap_end" lasts
        // for many frames.
        if (state == "swap_end" && lastState != "swap_end")
        {
            index = (index + 1) % Letters.Length;
            letter.Text = Letters[index].ToString();
        }

        lastState = state;
    }
}
