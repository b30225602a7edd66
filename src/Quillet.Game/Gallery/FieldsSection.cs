/*
 * Builds two text fields, a shared status line and a button that fills the clipboard. Field
 * assembles the box, the text and the placeholder of each input; Build then sets the limits and
 * content rules and attaches listeners that report changes in the status line. The clipboard
 * button supplies digits that complete the prefilled ID.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Gallery page: a password field (masked, its text never shown or copied) and a challenge-ID field
/// prefilled with today's date part, caret at the end so the player types the rest; Ctrl+V pastes.
/// </summary>
public sealed class FieldsSection : IGallerySection
{
    /// <summary>What the clipboard button offers for pasting.</summary>
    public const string SampleDigits = "12345";

    public string Title => "Text fields";

    public int Order => 46;

    public void Build(SceneObject area)
    {
        TextLabel status = UIFactory.Text(area, "Status", "Click a field and type", new Vector2(0f, -300f), new Vector2(960f, 70f), Theme.Body, Theme.TextOnDark);

        InputField password = Field(area, "PasswordField", "Password", new Vector2(0f, 420f), "at least 6 characters");
        password.IsPassword = true;
        password.CharacterLimit = 64;
        // Reports only the length. Counting text elements makes a letter with a combining accent,
        // or an emoji built from several chars, count as one.
        password.OnValueChanged.AddListener(t => status.Text = string.Format(CultureInfo.InvariantCulture, "Password: {0} characters", new StringInfo(t).LengthInTextElements));

        // Six digits, so the limit of 11 leaves room for five more, exactly the length of
        // SampleDigits.
        string today = Clock.Current.Now.ToString("yyMMdd", CultureInfo.InvariantCulture);
        InputField challenge = Field(area, "ChallengeField", "Challenge ID", new Vector2(0f, 120f), "11-digit challenge ID");
        challenge.ContentType = InputContentType.IntegerNumber;
        challenge.CharacterLimit = 11;
        // With everything selected on focus, the first key or paste would replace the prefilled
        // date.
        challenge.SelectAllOnFocus = false;
        // Set before the listener is attached, so the prefill does not overwrite the opening
        // status text.
        challenge.Text = today;
        challenge.OnValueChanged.AddListener(t => status.Text = "Challenge ID: " + t);

        UIFactory.Text(area, "Hint", "Ctrl+A, Ctrl+C and Ctrl+V work in both; a password is never copied", new Vector2(0f, -420f), new Vector2(960f, 60f), Theme.Small, Theme.MutedText);
        Button offer = UIFactory.Button(area, "ClipboardButton", "Put " + SampleDigits + " on the clipboard", new Vector2(0f, -560f), new Vector2(640f, 110f), Theme.Teal, Theme.Cream);
        offer.OnClick.AddListener(() =>
        {
            offer.Host.Clipboard.SetText(SampleDigits);
            status.Text = "Clipboard: " + SampleDigits + " (click the ID field, then Ctrl+V)";
        });
    }

    /// <summary>
    /// Text and placeholder share one rectangle inside the box, 840 wide in 900, which leaves a
    /// margin of 30 on each side.
    /// </summary>
    private static InputField Field(SceneObject area, string name, string caption, Vector2 at, string hint)
    {
        UIFactory.Text(area, name + "Label", caption, at + new Vector2(0f, 100f), new Vector2(900f, 60f), Theme.Body, Theme.TextOnDark, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        Image box = UIFactory.Panel(area, name, at, new Vector2(900f, 110f), Theme.Cream, 24f);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        InputField field = box.SceneObject.AddComponent<InputField>();
        TextLabel text = UIFactory.Text(box.SceneObject, "Text", string.Empty, Vector2.Zero, new Vector2(840f, 90f), Theme.Header, Theme.Ink, FontFace.Display, TextAlignment.MiddleLeft);
        text.CharacterSpacing = 4f;
        // Neither label takes presses, so a click anywhere reaches the box that holds the
        // InputField.
        text.RaycastTarget = false;
        TextLabel placeholder = UIFactory.Text(box.SceneObject, "Placeholder", hint, Vector2.Zero, new Vector2(840f, 90f), Theme.Body, Theme.MutedText, FontFace.Body, TextAlignment.MiddleLeft);
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }
}
