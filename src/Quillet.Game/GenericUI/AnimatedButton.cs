using System.Numerics;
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

    /// <summary>The plate behind icon and label; it is a disc while the label is away and unrolls with it.</summary>
    public Transform? plate;
    public Transform? icon;
    public Transform? label;

    /// <summary>The plate's width while the label is away (its height, so it is round).</summary>
    public float collapsedWidth = 130f;
    public float openWidth = 560f;

    /// <summary>How far the plate is unrolled: 0 a disc around the icon, 1 the full pill.</summary>
    public float OpenAmount { get; private set; }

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

        SetOpen(0f);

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
        var shown = text!;
        int length = Math.Max(1, shown.CharacterCount);
        lengthTween = Tweens.Float(from, to, TypeTime, v =>
        {
            shown.MaxVisibleCharacters = (int)MathF.Round(v);
            SetOpen(v / length);
        }).SetOwner(shown.SceneObject);
    }

    // The plate grows about its centre; the icon keeps to its left end and the label follows it.
    private void SetOpen(float amount)
    {
        OpenAmount = Math.Clamp(amount, 0f, 1f);
        if (plate == null)
        {
            return;
        }

        float width = collapsedWidth + ((openWidth - collapsedWidth) * OpenAmount);
        plate.Size = new Vector2(width, plate.Size.Y);
        float iconX = (-width / 2f) + (collapsedWidth / 2f);
        if (icon != null)
        {
            icon.AnchoredPosition = new Vector2(iconX, icon.AnchoredPosition.Y);
        }

        if (label != null)
        {
            label.AnchoredPosition = new Vector2(iconX + (collapsedWidth / 2f) + 10f + (label.Size.X / 2f), label.AnchoredPosition.Y);
        }
    }
}
