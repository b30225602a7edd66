/*
 * Creates a canvas that outlives scene changes, puts a dimming image on its root and a centred
 * card on top, and hands the card's labels, list and buttons to a FriendPicker component on that
 * same root. Nothing here guards against a second call: each Build makes another canvas, so the
 * caller has to keep the returned picker. It comes back inactive and must be activated to be seen.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the friend picker once per run on its own persistent canvas, with the account form's look.</summary>
public static class FriendPickerBuilder
{
    private static readonly Vector2 CardSize = new(920f, 1400f);

    public static FriendPicker Build()
    {
        Canvas canvas = Canvas.Create("FriendPickerCanvas", AccountForms.SortOrder);
        SceneObject root = canvas.SceneObject;
        SceneObject.DontDestroyOnLoad(root);
        Image dim = root.AddComponent<Image>();
        dim.Color = Theme.Backdrop;

        SceneObject card = GameUi.Panel(root, "Card", new Vector2(0f, 40f), CardSize, Theme.Cream, Theme.CreamShade, Theme.RadiusMedium);
        Image cardImage = card.GetComponent<Image>()!;
        cardImage.OutlineWidth = 5f;
        cardImage.OutlineColor = Theme.Rim;
        cardImage.RaycastTarget = true;
        // Half the card height, 700, so rows can be placed from either edge: the header lands at
        // 600 and the cancel button at -610.
        float top = CardSize.Y / 2f;

        FriendPicker picker = root.AddComponent<FriendPicker>();
        picker.headerText = UIFactory.Text(card, "Header", "CHALLENGE FRIENDS", new Vector2(0f, top - 100f), new Vector2(820f, 100f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        picker.headerText.CharacterSpacing = 3f;
        picker.messageText = UIFactory.Text(card, "Message", string.Empty, new Vector2(0f, top - 200f), new Vector2(800f, 90f), Theme.Body, Theme.TextOnLightMuted, FontFace.BodySemiBold);
        picker.messageText.Wrap = true;
        picker.countText = UIFactory.Text(card, "Count", string.Empty, new Vector2(0f, top - 280f), new Vector2(800f, 50f), Theme.Small, Theme.Ink, FontFace.BodyBold);
        // At 760 high around the centre the list spans -380 to 380, just clear of the count label
        // above (395) and the send button below (-410).
        picker.listContent = FriendRows.List(card, "Candidates", new Vector2(0f, 0f), new Vector2(820f, 760f));
        picker.sendButton = GameUi.TextButton(card, "Send", "SEND CHALLENGE", new Vector2(0f, -top + 230f), new Vector2(720f, 120f), true);
        picker.cancelButton = GameUi.TextButton(card, "Cancel", "CANCEL", new Vector2(0f, -top + 90f), new Vector2(480f, 100f), false);
        root.SetActive(false);
        return picker;
    }
}
