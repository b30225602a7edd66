using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Shows a password field's text as dots: the field's own text is kept invisible and a second
/// label beside it shows one dot per character.
/// </summary>
public sealed class SecretField : Component
{
    public const char Dot = '•';

    public InputField? field;
    public TextLabel? dots;

    /// <summary>Makes <paramref name="field"/> show dots in place of its characters.</summary>
    public static void Mask(InputField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.TextComponent is not TextLabel text)
        {
            return;
        }

        TextLabel shown = UIFactory.Text(field.SceneObject, "Dots", string.Empty, text.Transform.AnchoredPosition, text.Transform.Size, text.FontSize, text.Color, text.Font, text.Alignment);
        shown.RaycastTarget = false;
        shown.RichText = false;
        shown.Wrap = false;
        text.Color = text.Color.WithAlpha(0f);
        SecretField secret = field.SceneObject.AddComponent<SecretField>();
        secret.field = field;
        secret.dots = shown;
    }

    public override void Update()
    {
        base.Update();
        if (field != null && dots != null)
        {
            int length = field.Text.Length;
            if (dots.Text.Length != length)
            {
                dots.Text = new string(Dot, length);
            }
        }
    }
}
