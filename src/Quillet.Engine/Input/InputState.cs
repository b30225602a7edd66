using System.Numerics;
using System.Text;

namespace Quillet.Engine;

/// <summary>
/// Pointer, keys and typed text of one host for the current frame. Real devices feed it through a
/// window host; tests and scripts inject events (one pointer event per frame, in order).
/// </summary>
public sealed class InputState
{
    private readonly Queue<(PointerPhase Kind, Vector2 Position)> injectedPointer = new();
    private readonly List<Key> injectedKeys = [];
    private readonly StringBuilder injectedText = new();
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> up = [];
    private readonly HashSet<Key> repeated = [];
    private readonly HashSet<Key> injectedHeld = [];
    private readonly HashSet<Key> consumed = [];
    private string typedText = string.Empty;
    private bool textConsumed;
    private float injectedWheel;
    private bool pointerDown;
    private Vector2 lastPosition;

    /// <summary>Whether the real pointer counts (a script turns it off so the desktop mouse cannot interfere).</summary>
    public bool DevicePointerEnabled { get; set; } = true;

    /// <summary>Pointer position in screen canvas units: (0, 0) top-left, (1080, 1920) bottom-right.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public PointerPhase PointerPhase { get; private set; }

    /// <summary>True from the frame it went down to the frame before it is lifted.</summary>
    public bool IsPointerHeld => pointerDown;

    public bool PointerPressedThisFrame => PointerPhase == PointerPhase.Began;

    public bool PointerReleasedThisFrame => PointerPhase == PointerPhase.Ended;

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed this frame; empty once a focused field took them.</summary>
    public string TypedText => textConsumed ? string.Empty : typedText;

    /// <summary>Characters typed this frame, whoever took them (for the field that consumes them).</summary>
    public string RawTypedText => typedText;

    /// <summary>Whether the key is held; false for a key a focused field consumed this frame.</summary>
    public bool GetKey(Key key) => held.Contains(key) && !consumed.Contains(key);

    /// <summary>Whether the key went down this frame and no focused field consumed it.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key) && !consumed.Contains(key);

    public bool GetKeyUp(Key key) => up.Contains(key) && !consumed.Contains(key);

    /// <summary>Pressed this frame or auto-repeating while held (text editing keys), unless consumed.</summary>
    public bool GetKeyRepeat(Key key) => !consumed.Contains(key) && (down.Contains(key) || repeated.Contains(key));

    /// <summary>Held, whether or not a field consumed it (modifiers read by the consuming field).</summary>
    public bool GetKeyRaw(Key key) => held.Contains(key);

    /// <summary>Went down this frame, whether or not a field consumed it.</summary>
    public bool GetKeyDownRaw(Key key) => down.Contains(key);

    /// <summary>Went down or repeated this frame, whether or not a field consumed it.</summary>
    public bool GetKeyRepeatRaw(Key key) => down.Contains(key) || repeated.Contains(key);

    /// <summary>Keys that went down this frame and were not consumed.</summary>
    public IReadOnlyCollection<Key> KeysDown => consumed.Count == 0 ? down : down.Where(k => !consumed.Contains(k)).ToArray();

    /// <summary>True when a focused field took this frame's typed text.</summary>
    public bool IsTextConsumed => textConsumed;

    /// <summary>Whether a focused field consumed the key this frame.</summary>
    public bool IsConsumed(Key key) => consumed.Contains(key);

    /// <summary>Hides the key from everyone else for the rest of the frame (a focused field handled it).</summary>
    public void Consume(Key key) => consumed.Add(key);

    /// <summary>Hides this frame's typed text from everyone else.</summary>
    public void ConsumeText() => textConsumed = true;

    public void InjectPointerDown(Vector2 screenPosition) => injectedPointer.Enqueue((PointerPhase.Began, screenPosition));

    public void InjectPointerMove(Vector2 screenPosition) => injectedPointer.Enqueue((PointerPhase.Moved, screenPosition));

    public void InjectPointerUp(Vector2 screenPosition) => injectedPointer.Enqueue((PointerPhase.Ended, screenPosition));

    /// <summary>A key pressed for one frame.</summary>
    public void InjectKey(Key key) => injectedKeys.Add(key);

    public void InjectText(string text) => injectedText.Append(text);

    public void InjectWheel(float amount) => injectedWheel += amount;

    /// <summary>True while injected pointer events wait for their frames.</summary>
    public bool HasPendingInjectedPointer => injectedPointer.Count > 0;

    /// <summary>Reads the frame's input: the next injected pointer event, else the device.</summary>
    internal void BeginFrame(DeviceInput? device)
    {
        bool wasDown = pointerDown;
        Vector2 previous = PointerPosition;
        if (injectedPointer.Count > 0)
        {
            (PointerPhase kind, Vector2 position) = injectedPointer.Dequeue();
            PointerPosition = position;
            if (kind == PointerPhase.Began)
            {
                pointerDown = true;
            }
            else if (kind == PointerPhase.Ended)
            {
                pointerDown = false;
            }
        }
        else if (device != null && DevicePointerEnabled)
        {
            PointerPosition = device.PointerPosition;
            pointerDown = device.PointerDown;
        }

        PointerDelta = PointerPosition - previous;
        PointerPhase = (wasDown, pointerDown) switch
        {
            (false, true) => PointerPhase.Began,
            (true, true) => PointerPosition != lastPosition ? PointerPhase.Moved : PointerPhase.Stationary,
            (true, false) => PointerPhase.Ended,
            _ => PointerPhase.None,
        };
        lastPosition = PointerPosition;

        WheelDelta = injectedWheel + (device?.Wheel ?? 0f);
        injectedWheel = 0f;

        HashSet<Key> before = [.. held];
        consumed.Clear();
        textConsumed = false;
        held.Clear();
        down.Clear();
        up.Clear();
        repeated.Clear();

        // Keys injected last frame are released now.
        foreach (Key key in injectedHeld)
        {
            up.Add(key);
        }

        injectedHeld.Clear();
        if (device != null)
        {
            held.UnionWith(device.KeysHeld);
            foreach (Key key in device.KeysPressed)
            {
                down.Add(key);
                held.Add(key);
            }

            repeated.UnionWith(device.KeysRepeated);
        }

        foreach (Key key in injectedKeys)
        {
            down.Add(key);
            held.Add(key);
            injectedHeld.Add(key);
        }

        injectedKeys.Clear();
        foreach (Key key in before)
        {
            if (!held.Contains(key))
            {
                up.Add(key);
            }
        }

        up.ExceptWith(held);
        typedText = injectedText.ToString() + (device?.Text ?? string.Empty);
        injectedText.Clear();
    }
}
