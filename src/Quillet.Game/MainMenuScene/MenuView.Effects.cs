using Quillet.Engine;

namespace Quillet.Game;

public partial class MenuView
{
    /// <summary>Seconds before the black fade when a game starts.</summary>
    public const float StartGameFadeDelay = 0.2f;

    private Tween? blurTween;

    /// <summary>The blur comes up over the menu, then <paramref name="callback"/> runs.</summary>
    public void RunBlurAnimation(Action? callback, float time) => FadeBlur(0f, 1f, time, false, callback);

    /// <summary>The blur fades away and goes, then <paramref name="callback"/> runs.</summary>
    public void RunDeBlurAnimation(Action? callback, float time) => FadeBlur(1f, 0f, time, true, callback);

    /// <summary>Shows the blur at full strength without a fade, so that a de-blur can follow.</summary>
    public void PrepareBlur()
    {
        blurTween?.Kill();
        if (blurPanel != null)
        {
            ImageBlurPanel panel = blurPanel;
            panel.SceneObject.SetActive(true);
            // After the panel's own start, which clears it.
            Wait.ForSeconds(0.05f, this, () =>
            {
                if (blurTween is not { IsActive: true })
                {
                    panel.SetOpacity(1f);
                }
            });
        }
    }

    /// <summary>The menu's exit when a game starts: black after a moment; the setup plays its leaving effects at once.</summary>
    public void RunStartGameUI(Action? callback)
    {
        Wait.ForSeconds(StartGameFadeDelay, this, () => animationManager?.PlayBlackFadeIn(callback));
        if (currentScreen == setupScreen)
        {
            setupMenuScript?.RunFromMenuAnimations(null);
        }
    }

    private void FadeBlur(float from, float to, float time, bool deactivate, Action? callback)
    {
        blurTween?.Kill();
        if (blurPanel == null)
        {
            callback?.Invoke();
            return;
        }

        ImageBlurPanel panel = blurPanel;
        panel.SceneObject.SetActive(true);
        panel.SetOpacity(from);
        blurTween = TweenerHelpers.TweenFloat(from, to, panel.SetOpacity, () =>
        {
            if (deactivate)
            {
                panel.SceneObject.SetActive(false);
            }

            callback?.Invoke();
        }, time).SetOwner(SceneObject);
    }
}
