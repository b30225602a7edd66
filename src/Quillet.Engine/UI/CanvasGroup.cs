namespace Quillet.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: its <see cref="Alpha"/> multiplies into every graphic below it,
/// and it can make the subtree non-interactable or transparent to the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, controls below do not react (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Product of the group alphas on <paramref name="obj"/> and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        float alpha = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (c is CanvasGroup { Enabled: true } g)
                {
                    alpha *= g.Alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when a group on <paramref name="obj"/> or above makes it non-interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            foreach (Component c in o.Components)
            {
                if (c is CanvasGroup { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}
