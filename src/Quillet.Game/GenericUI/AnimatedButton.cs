using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A button whose label types itself in, stays a while and erases itself again.</summary>
public sealed class AnimatedButton : Component
{
    internal const float TypeTime = 0.4f;
    internal const float TextFadeTime = 1f;
    internal const float DisabledImageAlpha = 0.5f;

    public Button? button;
    public Label? text;

    public string fullText = string.Empty;
    public float textAlpha = 1f;
    public float imageAlpha = 1f;
    public List<Image> images = [];

    private Tween? lengthTween;
    private TaskHandle? showTask;

    public void Setup()
    {
        if (text != null)
        {
            fullText = text.Text;
            text.Text = string.Empty;
            text.MaxVisibleCharacters = 0;
            textAlpha = text.Alpha;
            text.Alpha = 0f;
        }

        if (button != null)
        {
            images = button.SceneObject.GetComponentsInChildren<Image>(true)
                .Where(i => i.SceneObject != button.SceneObject).ToList();
            if (images.Count > 0)
            {
                imageAlpha = images[0].Alpha;
            }
        }
    }

    /// <summary>Types the label in, and erases it again after <paramref name="duration"/> seconds.</summary>
    public void ShowText(float duration)
    {
        StopTask(showTask);
        showTask = StartTask(Show(duration));
    }

    public void SetInteractable(bool value)
    {
        if (button != null)
        {
            button.Interactable = value;
        }

        foreach (var image in images)
        {
            GraphicFades.Stop(image);
            image.Alpha = value ? imageAlpha : DisabledImageAlpha;
        }
    }

    public void SetListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (button == null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>The number of label characters shown now.</summary>
    public int VisibleCharacters => text?.MaxVisibleCharacters ?? 0;

    private System.Collections.IEnumerator Show(float duration)
    {
        if (text == null)
        {
            yield break;
        }

        text.Text = fullText;
        var length = text.CharacterCount;
        AnimateLength(text.MaxVisibleCharacters < 0 ? length : text.MaxVisibleCharacters, length);
        GraphicFades.To(text, textAlpha, TextFadeTime);
        yield return new WaitForSeconds(duration);
        AnimateLength(text.MaxVisibleCharacters, 0);
        GraphicFades.To(text, 0f, TextFadeTime);
    }

    private void AnimateLength(int from, int to)
    {
        lengthTween?.Kill();
        var label = text!;
        lengthTween = Tweens.Float(from, to, TypeTime, v => label.MaxVisibleCharacters = (int)MathF.Round(v))
            .SetOwner(label.SceneObject);
    }
}
