using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// Builds the account form once per run on its own persistent canvas, above every scene. The
/// composition root hands <see cref="Dialogs"/> to the social layer as its forms.
/// </summary>
public static class AccountForms
{
    public const int SortOrder = 70;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 CardSize = new(920f, 1280f);
    private static AccountForm? current;
    private static FriendPicker? picker;

    /// <summary>Whether the account form is open now.</summary>
    public static bool IsShowing => current is { IsDestroyed: false, IsOpen: true };

    /// <summary>The form of this run (made when first needed).</summary>
    public static AccountForm Form
    {
        get
        {
            if (current == null || current.IsDestroyed)
            {
                current = Build();
            }

            return current;
        }
    }

    /// <summary>The drawn forms as the social layer's dialogs; the form itself is built when first shown.</summary>
    public static ISocialDialogs Dialogs() => new AccountFormDialogs(() => Form, () => Picker);

    /// <summary>The friend picker of this run (made when first needed).</summary>
    public static FriendPicker Picker
    {
        get
        {
            if (picker == null || picker.IsDestroyed)
            {
                picker = FriendPickerBuilder.Build();
            }

            return picker;
        }
    }

    /// <summary>Whether the friend picker is open now.</summary>
    public static bool IsPickerShowing => picker is { IsDestroyed: false, IsOpen: true };

    /// <summary>
    /// Sets the game's time scale from the social layer. The forms animate on unscaled time, so the
    /// game may stand still while they show.
    /// </summary>
    public static void SetTimeScale(float scale) =>
        MainThreadQueue.executeInUpdate(() =>
        {
            if (GameHost.CurrentOrNull is GameHost host)
            {
                host.Clock.TimeScale = scale;
            }
        });

    private static AccountForm Build()
    {
        Canvas canvas = Canvas.Create("AccountFormCanvas", SortOrder);
        SceneObject root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        Image dim = root.AddComponent<Image>();
        dim.Color = Theme.Backdrop;

        SceneObject card = GameUi.Panel(root, "Card", new Vector2(0f, 60f), CardSize, Theme.Cream, Theme.CreamShade, Theme.RadiusMedium);
        Image cardImage = card.GetComponent<Image>()!;
        cardImage.OutlineWidth = 5f;
        cardImage.OutlineColor = Theme.Rim;
        cardImage.RaycastTarget = true;
        float top = CardSize.Y / 2f;

        AccountForm form = root.AddComponent<AccountForm>();
        form.card = card;
        form.group = group;
        form.headerText = GameUi.Text(card, "Header", "LOG IN", FontFace.Display, Theme.Header, Theme.Ink);
        form.headerText.Transform.Place(Centre, new Vector2(0f, top - 100f), new Vector2(800f, 100f));
        form.headerText.CharacterSpacing = 4f;

        (form.logInTab, form.logInTabFace, form.logInTabLabel) = Tab(card, "LogInTab", "I HAVE AN ACCOUNT", new Vector2(-215f, top - 230f));
        (form.signUpTab, form.signUpTabFace, form.signUpTabLabel) = Tab(card, "SignUpTab", "I AM NEW", new Vector2(215f, top - 230f));

        form.userNameField = Field(card, "UserName", "USER NAME", "your-name", new Vector2(0f, top - 400f), AccountForm.UserNameLimit, false).Field;
        form.passwordField = Field(card, "Password", "PASSWORD", "at least 8 characters", new Vector2(0f, top - 580f), AccountForm.PasswordLimit, true).Field;
        (InputField display, SceneObject row) = Field(card, "DisplayName", "NAME OTHER PLAYERS SEE", "e.g. Ada", new Vector2(0f, top - 760f), AccountForm.DisplayNameLimit, false);
        form.displayNameField = display;
        form.displayNameRow = row;

        form.messageText = GameUi.Text(card, "Message", string.Empty, FontFace.BodySemiBold, Theme.Small, Theme.TextOnLightMuted);
        form.messageText.Transform.Place(Centre, new Vector2(0f, top - 900f), new Vector2(800f, 110f));
        form.messageText.Wrap = true;

        form.submitButton = GameUi.TextButton(card, "Submit", "LOG IN", new Vector2(0f, top - 1040f), new Vector2(720f, 120f), true);
        form.submitLabel = form.submitButton.SceneObject.GetComponentInChildren<TextLabel>(true);
        form.cancelButton = GameUi.TextButton(card, "Cancel", "CANCEL", new Vector2(0f, top - 1180f), new Vector2(480f, 100f), false);

        root.SetActive(false);
        return form;
    }

    private static (Button Button, Image Face, TextLabel Label) Tab(SceneObject parent, string name, string text, Vector2 at)
    {
        Image face = UIFactory.Panel(parent, name, at, new Vector2(410f, 96f), Theme.WalnutLight, 30f);
        face.OutlineWidth = 4f;
        Button button = face.SceneObject.AddComponent<Button>();
        TextLabel label = GameUi.Text(face.SceneObject, "Label", text, FontFace.BodyBold, Theme.Small, Theme.Ink);
        label.Transform.Stretch(10f, 10f, 0f, 0f);
        return (button, face, label);
    }

    private static (InputField Field, SceneObject Row) Field(SceneObject parent, string name, string caption, string placeholder, Vector2 at, int limit, bool secret)
    {
        SceneObject row = UIFactory.Box(parent, name + "Row", at, new Vector2(760f, 170f));
        TextLabel label = GameUi.Text(row, "Caption", caption, FontFace.BodyBold, Theme.Small, Theme.TextOnLightMuted);
        label.Transform.Place(Centre, new Vector2(0f, 58f), new Vector2(760f, 48f));
        label.Alignment = TextAlignment.MiddleLeft;
        label.CharacterSpacing = 3f;

        Image box = UIFactory.Panel(row, name, new Vector2(0f, -22f), new Vector2(760f, 110f), Color.White, Theme.RadiusMedium);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        InputField field = box.SceneObject.AddComponent<InputField>();
        TextLabel text = UIFactory.Text(box.SceneObject, "Text", string.Empty, Vector2.Zero, new Vector2(700f, 90f), Theme.Body, Theme.Ink, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        text.RaycastTarget = false;
        text.RichText = false;
        TextLabel hint = UIFactory.Text(box.SceneObject, "Placeholder", placeholder, Vector2.Zero, new Vector2(700f, 90f), Theme.Body, Theme.MutedText, FontFace.Body, TextAlignment.MiddleLeft);
        hint.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = limit;
        // A password shows as dots, and copy and cut refuse it.
        field.IsPassword = secret;
        // A user name is usually typed again after a refusal; keep the caret where it was.
        field.SelectAllOnFocus = secret;

        return (field, row);
    }
}
