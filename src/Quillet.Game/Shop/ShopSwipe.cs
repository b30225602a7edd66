using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The grid's and the list's swipes: ten units along a direction over the fade time, fading the
/// whole panel with the move, so a panel that leaves never lingers half on screen under the other.
/// </summary>
public static class ShopSwipe
{
    /// <summary>Slides <paramref name="panel"/> to its place from ten units against <paramref name="direction"/>, fading in.</summary>
    public static void In(SceneObject panel, Vector3 direction, float unitScale)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float distance = PageListItem.OffsetDist * unitScale;
        TweenerHelpers.TweenPosition(panel, -direction * distance, Vector3.Zero, null, PageListItem.FadeTime);
        Fade(panel, 0f, 1f, arriving: true);
    }

    /// <summary>Slides <paramref name="panel"/> from its place ten units along <paramref name="direction"/>, fading out.</summary>
    public static void Out(SceneObject panel, Vector3 direction, float unitScale)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float distance = PageListItem.OffsetDist * unitScale;
        TweenerHelpers.TweenPosition(panel, Vector3.Zero, direction * distance, null, PageListItem.FadeTime);
        Fade(panel, 1f, 0f, arriving: false);
    }

    private static void Fade(SceneObject panel, float from, float to, bool arriving)
    {
        CanvasGroup group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();

        // Only the panel in place takes the pointer; the leaving one lets presses through at once.
        group.BlocksRaycasts = arriving;
        group.Interactable = arriving;
        group.Alpha = from;
        Tweens.Float(from, to, PageListItem.FadeTime, a => group.Alpha = a).SetOwner(panel);
    }
}
