/*
 * Animates the splash card in with Show and out with Hide, using tweens owned by its own scene
 * object. Show swipes the dice in, and after a one-second wait the divider grows and its
 * completion calls DropTitle. Hide moves dice, title and divider out together; the divider's
 * completion calls FadeBackground, which finally deactivates the whole card. Show also works out
 * textDist, which DropTitle and Hide rely on, so it has to run first. Missing parts are skipped
 * without breaking the chain.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The title card of the first menu entry of a run: four dice swipe in from the four sides, a
/// divider grows under them and the title drops into place; hiding sends everything back out.
/// </summary>
public sealed class SplashScreen : Component
{
    public const float SwipeTime = 1f;
    public const float TitleTime = 0.2f;
    public const float BackgroundFadeTime = 1f;

    public Image? dice01;
    public Image? dice02;
    public Image? dice03;
    public Image? dice04;
    public Image? background;
    public Image? divider;
    public TextLabel? text;
    public SceneObject? textRemove;

    private readonly float dist = 500f;
    /// <summary>
    /// How far the title travels, in canvas units; zero until Show sets it.
    /// </summary>
    private float textDist;

    public void Show()
    {
        SceneObject.SetActive(true);
        textRemove?.SetActive(true);
        // The canvas, not the window, sets the scale: the card is letterboxed.
        textDist = (int)Geometry.CanvasHeight / 10;
        if (text != null)
        {
            // Lifts the title above its resting place while it is still inactive; DropTitle later
            // takes the same distance off. With textDist 192, a title resting at −40 waits at 152.
            text.Transform.LocalPosition += new Vector3(0f, textDist, 0f);
        }

        if (background != null)
        {
            background.Alpha = 1f;
        }

        if (divider != null)
        {
            divider.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        }

        // The wait equals SwipeTime, so the divider starts as the dice arrive. The number is
        // written separately, so a change to SwipeTime needs one here too. With TitleTime at 0.2,
        // the title lands about 1.4 seconds after Show.
        Wait.ForSeconds(1f, this, () =>
        {
            if (divider == null)
            {
                DropTitle();
                return;
            }

            Transform line = divider.Transform;
            TweenerHelpers.TweenFloat(0f, 1f, s => line.LocalScale = new Vector3(s, 1f, 1f), DropTitle, TitleTime).SetOwner(SceneObject);
        });

        Swipe(dice01, new Vector3(0f, -1f, 0f), true);
        Swipe(dice02, new Vector3(-1f, 0f, 0f), true);
        Swipe(dice03, new Vector3(0f, 1f, 0f), true);
        Swipe(dice04, new Vector3(1f, 0f, 0f), true);
    }

    public void Hide()
    {
        // The menu is usable as soon as the card starts to leave.
        foreach (Graphic graphic in SceneObject.GetComponentsInChildren<Graphic>(true))
        {
            graphic.RaycastTarget = false;
        }

        // Each die gets the exact opposite of its vector in Show; change the two sets together.
        Swipe(dice01, new Vector3(0f, 1f, 0f), false);
        Swipe(dice02, new Vector3(1f, 0f, 0f), false);
        Swipe(dice03, new Vector3(0f, -1f, 0f), false);
        Swipe(dice04, new Vector3(-1f, 0f, 0f), false);
        if (text != null)
        {
            TextLabel title = text;
            TweenerHelpers.TweenPosition(title.Transform, title.Transform.LocalPosition + new Vector3(0f, textDist, 0f), () =>
            {
                title.SceneObject.SetActive(false);
                textRemove?.SetActive(false);
            }, TitleTime).SetOwner(SceneObject);
        }

        if (divider != null)
        {
            Transform line = divider.Transform;
            // Starts from the present width, so a divider that has only grown to 0.5 shrinks from
            // there without a jump.
            TweenerHelpers.TweenFloat(line.LocalScale.X, 0f, s => line.LocalScale = new Vector3(s, 1f, 1f), FadeBackground, TitleTime).SetOwner(SceneObject);
        }
        else
        {
            FadeBackground();
        }
    }

    private void DropTitle()
    {
        if (text == null)
        {
            return;
        }

        text.SceneObject.SetActive(true);
        TweenerHelpers.TweenPosition(text.Transform, text.Transform.LocalPosition - new Vector3(0f, textDist, 0f), null, TitleTime).SetOwner(SceneObject);
    }

    /// <summary>
    /// Last step of hiding. The card is deactivated only when the fade ends, about 1.2 seconds
    /// after Hide when there is a divider; with no background it is deactivated at once.
    /// </summary>
    private void FadeBackground()
    {
        if (background == null)
        {
            SceneObject.SetActive(false);
            return;
        }

        Image back = background;
        TweenerHelpers.TweenFloat(back.Alpha, 0f, a => back.Alpha = a, () => SceneObject.SetActive(false), BackgroundFadeTime).SetOwner(SceneObject);
    }

    private void Swipe(Image? die, Vector3 direction, bool arriving)
    {
        if (die == null)
        {
            return;
        }

        Tween tween = arriving
            ? TweenerHelpers.SwipeIn(die.Transform, direction, dist, SwipeTime)
            : TweenerHelpers.SwipeOut(die.Transform, direction, dist, SwipeTime);
        tween.SetOwner(SceneObject);
    }
}
