using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Reads the first touch (or the mouse) into a small event record.</summary>
public static class InputHelpers
{
    /// <summary>One frame of pointer input.</summary>
    public sealed class InputEvent
    {
        public const int PhaseNothing = 0;
        public const int PhaseBeganOrMoved = 1;
        public const int PhaseEnd = 2;

        public bool isTouching;
        public Vector2 touchPos = Vector2.Zero;
        public int phase;
    }

    /// <summary>
    /// The pointer this frame: pressed or held is "began or moved", released this frame is "end"
    /// (both count as touching); anything else is nothing.
    /// </summary>
    public static InputEvent GetInput()
    {
        var input = new InputEvent();
        PointerPhase phase = Input.PointerPhase;
        if (phase == PointerPhase.Ended)
        {
            input.isTouching = true;
            input.phase = InputEvent.PhaseEnd;
            input.touchPos = Input.PointerPosition;
        }
        else if (phase is PointerPhase.Began or PointerPhase.Moved || Input.IsPointerHeld)
        {
            input.isTouching = true;
            input.phase = InputEvent.PhaseBeganOrMoved;
            input.touchPos = Input.PointerPosition;
        }

        return input;
    }
}
