using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>The pointer as an interface element sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen canvas units, top-left origin, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the press.</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>True once the pointer moved far enough to count as a drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Wheel movement (scroll events).</summary>
    public float Wheel { get; internal set; }
}
