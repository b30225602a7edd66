using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>On an object, limits where the pointer reaches its subtree (masks of scroll views).</summary>
public interface IRaycastFilter
{
    /// <summary>False hides the subtree from the pointer at this screen point.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
