using System.Numerics;

namespace Quillet.Engine;

/// <summary>One frame of real device input, gathered by a window host.</summary>
public sealed class DeviceInput
{
    /// <summary>Pointer position in screen canvas units (top-left origin, y down).</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    /// <summary>Wheel movement this frame; positive scrolls content up (toward earlier items).</summary>
    public float Wheel { get; set; }

    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>Keys pressed this frame, including auto-repeats.</summary>
    public List<Key> KeysPressed { get; } = [];

    public List<Key> KeysRepeated { get; } = [];

    public string Text { get; set; } = string.Empty;

    public void Clear()
    {
        Wheel = 0f;
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeysRepeated.Clear();
        Text = string.Empty;
    }
}
