/*
 * Runs the timed moves and fades that carry the menu from one screen to another. In
 * PlayMenuToMenuNew the blocker turns opaque, the screens swap behind it, the box opens or closes
 * if the main screen is involved, and then the blocker clears. The halves appear to slide because
 * their cameras move. Stored tweens for the blocker, each half and the inside zoom let a new move
 * stop the one before it. Helpers with a completion callback still run it when their target is
 * missing, so a sequence carries on.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Plays the box's animations: the halves sliding apart and back, the glass lid, the black fades
/// between screens, the inside camera's zoom and the first-entry settling of the camera rig. It
/// says when a transition is running, so the front buttons can ignore presses meanwhile.
/// </summary>
public sealed class MenuAnimationManager : AnimationManager
{
    public const string InsideCameraTag = "BoxInsideCamera";
    public const string SlideLeftEffect = "SlideLeftAudioEffect";
    public const string SlideRightEffect = "SlideRightAudioEffect";

    public const float BlackFadeInTime = 0.1f;
    public const float BlackFadeOutTime = 0.2f;
    /// <summary>
    /// Also the wait before the black clears in PlayMenuToMenuNew. It must stay longer than
    /// BlackFadeInTime, or the clearing fade would cut off the darkening one that triggers the
    /// screen swap.
    /// </summary>
    public const float GlassFadeTime = 0.35f;
    public const float BoxSlideTime = 0.4f;
    public const float BoxSlideDistance = 200f;
    /// <summary>
    /// Modifier offset for the inside camera: it runs from 30 to 0 while the box opens and from 0
    /// to 30 while it closes.
    /// </summary>
    public const float InsideZoomOffset = 30f;
    public const float RigDrop = 30f;
    public const float RigSettleTime = 2f;
    public const float GameStartZoom = 40f;
    public const float GameStartZoomTime = 1.2f;
    private const float SlideLevel = 0.45f;

    public Animator? splashFadeAnimator;
    public Image? glassImage;
    public Image? ringImage;
    public Image? menuBlockerImage;
    public TextLabel? dailyButtonText;
    public SceneObject? cameraRig;
    public SceneObject? boxLeftFrontObject;
    public SceneObject? boxRightFrontObject;
    public SceneObject? boxLeftCameraObject;
    public SceneObject? boxRightCameraObject;
    public SceneObject? leftBoxUI;
    public SceneObject? rightBoxUI;
    public SceneObject? glassRingHighlight;
    public SceneObject? glassHighlight;
    public SceneObject? screenEffects;
    public Camera? mainCamera;
    public Camera? insideCamera;
    public Camera? backgroundCamera;
    public Camera? boxOverlayCamera;

    public MenuView? view;
    public Vector3 initialCameraRigPos;
    public float initialCameraRigAngle;

    /// <summary>
    /// Each holds the latest tween for one target, so that it can be killed before another starts;
    /// two live tweens would fight over the same value.
    /// </summary>
    private Tween? blackTween;
    private Tween? leftTween;
    private Tween? rightTween;
    private Tween? insideZoomTween;

    /// <summary>Set from the start of a transition until its last fade or box move ends.</summary>
    public bool inTransition { get; private set; }

    /// <summary>Remembers the view; the box-front halves and their children become movable.</summary>
    public void Setup(MenuView menuView)
    {
        // Storing the reference is the whole effect; PlayMenuToMenuNew reads the view's mainScreen
        // through it.
        view = menuView;
    }

    public void PlayInitialAnimations()
    {
        Log.Info("Running initial animations.");
        PlayBlackFadeOut(null);
        screenEffects?.SetActive(false);
    }

    /// <summary>The first-entry move: the rig starts 30 units low and rolled −2°, and settles back over 2 s.</summary>
    public void PlayInitialSceneMoveAnimations()
    {
        if (cameraRig == null)
        {
            return;
        }

        Transform rig = cameraRig.Transform;
        // Recorded before the drop because it is the tween's target. Call this while the rig is at
        // rest, or a position in mid-move becomes the resting place.
        initialCameraRigPos = rig.LocalPosition;
        initialCameraRigAngle = 2f;
        rig.LocalPosition = initialCameraRigPos - new Vector3(0f, RigDrop, 0f);
        // A rig at y 0 and no roll jumps to y -30 and -2°; the tweens below then bring it up to 0
        // and turn it by +2°, back to level.
        rig.Rotate(Vector3.UnitZ, -initialCameraRigAngle, Space.Self);
        TweenerHelpers.TweenPosition(rig, initialCameraRigPos, null, RigSettleTime).SetOwner(SceneObject);
        TweenerHelpers.TweenRotation(cameraRig, initialCameraRigAngle, Vector3.UnitZ, null, RigSettleTime).SetOwner(SceneObject);
    }

    /// <summary>
    /// From one screen to another through black: the screens swap when it is opaque; leaving or
    /// returning to the main screen also opens or closes the box.
    /// </summary>
    public void PlayMenuToMenuNew(SceneObject fromMenu, SceneObject toMenu, Action? endCallback, Action? midPointCallback)
    {
        // Checked before inTransition is raised, so a null argument throws without leaving the
        // flag set.
        ArgumentNullException.ThrowIfNull(fromMenu);
        ArgumentNullException.ThrowIfNull(toMenu);
        inTransition = true;
        // The swap waits for full black and then goes through the main thread queue, so it runs in
        // an update and not inside the tween's own callback.
        FadeBlocker(1f, BlackFadeInTime, () => MainThreadQueue.executeInUpdate(() =>
        {
            // A queued action can still run after this component is gone, so it must not touch the
            // screens then.
            if (IsDestroyed)
            {
                return;
            }

            fromMenu.SetActive(false);
            toMenu.SetActive(true);
            // Runs after both SetActive calls, so the callback finds the new screen active while
            // the black still covers it.
            midPointCallback?.Invoke();
            screenEffects?.SetActive(false);
        }));

        CameraScaler? inside = InsideScaler();
        // Between two submenus neither flag is set and only the black fade plays. The flags are
        // locals, so the delayed step below acts on the same decision even if the view changes
        // meanwhile.
        bool opening = view != null && fromMenu == view.mainScreen;
        bool closing = view != null && toMenu == view.mainScreen;
        if (opening)
        {
            FadeImage(glassImage, 0f, GlassFadeTime, null);
            FadeImage(ringImage, 0f, GlassFadeTime, null);
            glassRingHighlight?.SetActive(false);
            glassHighlight?.SetActive(false);
            ZoomInside(inside, InsideZoomOffset, 0f, null);
            PlayBoxOpen(null, null);
        }
        else if (closing)
        {
            FadeImage(glassImage, 1f, GlassFadeTime, null);
            // The highlights have no fade of their own, so they return only when the ring has
            // finished fading in; on opening they go at once.
            FadeImage(ringImage, 1f, GlassFadeTime, () =>
            {
                glassRingHighlight?.SetActive(true);
                glassHighlight?.SetActive(true);
            });
            // Opening switched these off, so they must be active again before the halves slide
            // back into view.
            boxLeftFrontObject?.SetActive(true);
            boxRightFrontObject?.SetActive(true);
            ZoomInside(inside, 0f, InsideZoomOffset, () =>
            {
                if (inside != null)
                {
                    // Once the halves are closed the inside is covered, so the modifier can drop
                    // from 30 to its neutral 0 unseen.
                    inside.modifier = 0f;
                }
            });
            PlayBoxClose(null, null);
        }

        // At 0.35 s the black has been opaque since about 0.1 s, so the fronts can vanish unseen
        // although their 0.4 s slide isn't quite over. The black is gone at about 0.55 s.
        Wait.ForSeconds(GlassFadeTime, this, () =>
        {
            if (opening)
            {
                boxLeftFrontObject?.SetActive(false);
                boxRightFrontObject?.SetActive(false);
            }

            FadeBlocker(0f, BlackFadeOutTime, () =>
            {
                endCallback?.Invoke();
                inTransition = false;
            });
        });
    }

    /// <summary>The halves slide apart with their two sounds; the front's interface goes when they have.</summary>
    public void PlayBoxOpen(SceneObject? menu, Action? callback)
    {
        inTransition = true;
        PlaySlideSounds();
        menu?.SetActive(false);
        screenEffects?.SetActive(false);
        FadeDailyLabel(0f);
        // Moving a camera right shifts what it shows left, so +200 sends the left half left and
        // -200 sends the right half right. Both moves take 0.4 s, so the right one alone reports
        // the end for the pair.
        MoveHalfCamera(ref leftTween, boxLeftCameraObject, new Vector2(BoxSlideDistance, 0f), null);
        MoveHalfCamera(ref rightTween, boxRightCameraObject, new Vector2(-BoxSlideDistance, 0f), () =>
        {
            leftBoxUI?.SetActive(false);
            rightBoxUI?.SetActive(false);
            inTransition = false;
            callback?.Invoke();
        });
    }

    /// <summary>The halves slide back together with their two sounds.</summary>
    public void PlayBoxClose(SceneObject? menu, Action? callback)
    {
        inTransition = true;
        menu?.SetActive(false);
        screenEffects?.SetActive(false);
        FadeDailyLabel(1f);
        // Switched on before the slide, so the tiles come back together with the halves.
        rightBoxUI?.SetActive(true);
        leftBoxUI?.SetActive(true);
        // Zero is the cameras' resting x and y, which makes closing end in the same place however
        // far the box had opened.
        MoveHalfCamera(ref leftTween, boxLeftCameraObject, Vector2.Zero, null);
        MoveHalfCamera(ref rightTween, boxRightCameraObject, Vector2.Zero, () =>
        {
            inTransition = false;
            callback?.Invoke();
        });
        PlaySlideSounds();
    }

    /// <summary>
    /// The callback is queued for an update, like the swap above, while PlayBlackFadeOut runs its
    /// callback straight from the tween.
    /// </summary>
    public void PlayBlackFadeIn(Action? callback) =>
        FadeBlocker(1f, BlackFadeInTime, callback == null ? null : () => MainThreadQueue.executeInUpdate(callback));

    public void PlayBlackFadeOut(Action? callback) => FadeBlocker(0f, BlackFadeOutTime, callback);

    /// <summary>Game start: every camera's view closes in on the box by 40 units over 1.2 s.</summary>
    public void PlayToInsideBoxSceneOffset()
    {
        // The half cameras aren't in this list. Each scaler starts from its own modifier, so one
        // at 0 ends at -40 and one at 30 ends at -10.
        foreach (Camera? camera in new[] { insideCamera, mainCamera, backgroundCamera, boxOverlayCamera })
        {
            if (camera?.SceneObject.GetComponent<CameraScaler>() is { } scaler)
            {
                float from = scaler.modifier;
                TweenerHelpers.TweenFloat(from, from - GameStartZoom, m => scaler.modifier = m, null, GameStartZoomTime).SetOwner(SceneObject);
            }
        }
    }

    /// <summary>
    /// Looked up by tag at each call; a null result makes ZoomInside skip the zoom but still report
    /// completion.
    /// </summary>
    private static CameraScaler? InsideScaler() =>
        SceneObject.FindWithTag(InsideCameraTag)?.GetComponent<CameraScaler>();

    private void PlaySlideSounds()
    {
        AudioManager audio = AudioManager.Instance;
        // Prefers the clip held by the audio manager's resources and falls back to the sound
        // library when the resources or the clip are null.
        audio.PlayAudioEffect(SlideLeftEffect, audio.res?.box_slide_01 ?? SoundLibrary.Get(ClipNames.BoxSlide01), null, SlideLevel);
        audio.PlayAudioEffect(SlideRightEffect, audio.res?.box_slide_02 ?? SoundLibrary.Get(ClipNames.BoxSlide02), null, SlideLevel);
    }

    private void FadeDailyLabel(float alpha)
    {
        if (dailyButtonText != null)
        {
            TweenerHelpers.TweenAlpha(dailyButtonText, alpha, null, BoxSlideTime);
        }
    }

    /// <summary>
    /// Passed by ref so the field holds the new tween. Reversing halfway is smooth: a camera
    /// stopped at x 100 travels from 100 to 0. Its z is kept, as only x and y belong to the slide.
    /// </summary>
    private void MoveHalfCamera(ref Tween? tween, SceneObject? cameraObject, Vector2 to, Action? arrived)
    {
        tween?.Kill();
        if (cameraObject == null)
        {
            tween = null;
            arrived?.Invoke();
            return;
        }

        Transform t = cameraObject.Transform;
        Vector3 target = new(to.X, to.Y, t.LocalPosition.Z);
        tween = TweenerHelpers.TweenPosition(t, target, arrived, BoxSlideTime).SetOwner(SceneObject);
    }

    private void ZoomInside(CameraScaler? scaler, float from, float to, Action? done)
    {
        insideZoomTween?.Kill();
        if (scaler == null)
        {
            done?.Invoke();
            return;
        }

        // Set at once so the first frame already shows the starting zoom, whatever value the last
        // zoom left.
        scaler.modifier = from;
        insideZoomTween = TweenerHelpers.TweenFloat(from, to, m => scaler.modifier = m, done, BoxSlideTime).SetOwner(SceneObject);
    }

    private void FadeBlocker(float alpha, float time, Action? done)
    {
        blackTween?.Kill();
        if (menuBlockerImage == null)
        {
            done?.Invoke();
            return;
        }

        Image blocker = menuBlockerImage;
        blocker.SceneObject.SetActive(true);
        // Starts from the current alpha, so an interrupted fade doesn't jump. The time isn't
        // scaled: going from 0.5 to 1 takes as long as from 0 to 1.
        float from = blocker.Alpha;
        blackTween = TweenerHelpers.TweenFloat(from, alpha, a => blocker.Alpha = a, () =>
        {
            // A clear blocker must not catch the pointer.
            blocker.RaycastTarget = alpha > 0f;
            done?.Invoke();
        }, time).SetOwner(SceneObject);
        // Catches the pointer for the length of the fade, even one towards clear, so nothing
        // beneath can be pressed until it ends.
        blocker.RaycastTarget = true;
    }

    private void FadeImage(Image? image, float alpha, float time, Action? done)
    {
        if (image == null)
        {
            done?.Invoke();
            return;
        }

        TweenerHelpers.TweenAlpha(image, alpha, done, time);
    }
}
