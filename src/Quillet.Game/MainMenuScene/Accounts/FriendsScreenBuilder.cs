/*
 * Creates the sheet as a child of the given card, adds a FriendsScreen component to it and fills
 * in the fields that component works with: close and add buttons, name field, message label and
 * list. No click handlers are attached here; the component connects them in its own Start. The
 * sheet is left inactive, and FriendsScreen.Open shows it.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Lays the friends screen out over a submenu card (840 × 1080, centre origin).</summary>
public static class FriendsScreenBuilder
{
    /// <summary>
    /// Positions below are measured from the sheet's centre, so its edges lie at ±420 across and
    /// ±540 up and down; changing the size means moving the parts too.
    /// </summary>
    private static readonly Vector2 Size = new(840f, 1080f);

    public static FriendsScreen Build(SceneObject card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Image sheet = UIFactory.Panel(card, "FriendsScreen", Vector2.Zero, Size, Theme.Cream, Theme.RadiusLarge);
        // The sheet takes every press, so nothing on the card under it reacts.
        sheet.RaycastTarget = true;
        SceneObject root = sheet.SceneObject;
        FriendsScreen screen = root.AddComponent<FriendsScreen>();

        TextLabel header = UIFactory.Text(root, "Header", FriendsScreen.Header, new Vector2(0f, 480f), new Vector2(600f, 80f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        header.CharacterSpacing = 4f;
        Button close = UIFactory.Button(root, "Close", "×", new Vector2(350f, 480f), new Vector2(96f, 96f), Theme.Walnut, Theme.Cream);
        // The button is square, 96 by 96, so the circle shape comes out round.
        close.SceneObject.GetComponent<Image>()!.Shape = ImageShape.Circle;
        if (close.SceneObject.GetComponentInChildren<TextLabel>() is { } glyph)
        {
            glyph.FontSize = Theme.Header;
        }

        screen.closeButton = close;

        TextLabel caption = UIFactory.Text(root, "AddCaption", "ADD A FRIEND BY USER NAME", new Vector2(0f, 392f), new Vector2(760f, 44f), Theme.Small, Theme.TextOnLightMuted, FontFace.BodyBold, TextAlignment.MiddleLeft);
        caption.CharacterSpacing = 3f;
        // The box spans -380 to 170 and the add button 185 to 385, a gap of 15 on the same line.
        Image box = UIFactory.Panel(root, "UserName", new Vector2(-105f, 318f), new Vector2(550f, 100f), Color.White, Theme.RadiusMedium);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        InputField field = box.SceneObject.AddComponent<InputField>();
        TextLabel text = UIFactory.Text(box.SceneObject, "Text", string.Empty, Vector2.Zero, new Vector2(500f, 80f), Theme.Body, Theme.Ink, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        text.RaycastTarget = false;
        // Typed characters are shown literally, so a name containing markup is not formatted.
        text.RichText = false;
        TextLabel hint = UIFactory.Text(box.SceneObject, "Placeholder", "their-name", Vector2.Zero, new Vector2(500f, 80f), Theme.Body, Theme.MutedText, FontFace.Body, TextAlignment.MiddleLeft);
        hint.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = hint;
        // Uses the account service's own maximum, so the field's limit follows it if that changes.
        field.CharacterLimit = Cloud.AccountService.MaxUserNameLength;
        screen.userNameField = field;
        screen.addButton = GameUi.TextButton(root, "AddButton", "ADD", new Vector2(285f, 318f), new Vector2(200f, 100f), true);

        TextLabel message = UIFactory.Text(root, "Message", string.Empty, new Vector2(0f, 225f), new Vector2(760f, 80f), Theme.Small, Theme.TextOnLightMuted, FontFace.BodySemiBold);
        message.Wrap = true;
        // Like the field's text and hint, the label ignores the pointer, leaving presses to what
        // lies behind it.
        message.RaycastTarget = false;
        screen.messageText = message;

        // A width of 780 gives 760-unit rows. The window runs from 175 down to -505, starting 10
        // below the message label.
        screen.listContent = FriendRows.List(root, "FriendList", new Vector2(0f, -165f), new Vector2(780f, 680f));
        root.SetActive(false);
        return screen;
    }
}
