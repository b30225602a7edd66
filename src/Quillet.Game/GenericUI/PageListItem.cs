using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Base of the cards that a <see cref="PageList{T}"/> pages through: fades and swipes.</summary>
public abstract class PageListItem : Component
{
    public const float OffsetDist = 10f;
    public const float FadeTime = 0.75f;

    public string id = string.Empty;
    public string itemIdentifier = string.Empty;

    /// <summary>
    /// Canvas units per layout unit of the swipes: ten layout units make one screen width, so a
    /// card swiped out leaves the screen.
    /// </summary>
    public float unitScale = 108f;

    /// <summary>Shows the card; the list calls it when the card becomes current.</summary>
    public virtual void Activate() => SceneObject.SetActive(true);

    /// <summary>Fades <paramref name="graphic"/> from transparent to opaque, keeping its colour.</summary>
    public static void FadeIn(Graphic graphic) => GraphicFades.FromTo(graphic, 0f, 1f, FadeTime);

    public static void FadeOut(Graphic graphic) => GraphicFades.FromTo(graphic, 1f, 0f, FadeTime);

    /// <summary>Slides the card to the world origin from ten layout units against <paramref name="direction"/>.</summary>
    public void SwipeIn(Vector3 direction) => Swipe(-direction * Distance, Vector3.Zero);

    /// <summary>Slides the card from the world origin ten layout units along <paramref name="direction"/>.</summary>
    public void SwipeOut(Vector3 direction) => Swipe(Vector3.Zero, direction * Distance);

    private float Distance => OffsetDist * unitScale;

    private void Swipe(Vector3 from, Vector3 to) => TweenerHelpers.TweenPosition(SceneObject, from, to, null, FadeTime);
}
