using System.Numerics;

namespace Quillet.Engine;

/// <summary>Input of the host on this thread (see <see cref="InputState"/>).</summary>
public static class Input
{
    public static InputState State => GameHost.Current.Input;

    /// <summary>Pointer in screen canvas units (top-left origin, y down).</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    public static PointerPhase PointerPhase => State.PointerPhase;

    public static bool IsPointerHeld => State.IsPointerHeld;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyRepeat(Key key) => State.GetKeyRepeat(key);

    public static string TypedText => State.TypedText;

    public static float WheelDelta => State.WheelDelta;
}
