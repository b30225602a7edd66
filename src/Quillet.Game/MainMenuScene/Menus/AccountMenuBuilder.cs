/*
 * Builds the account card in code and returns an AccountMenu whose fields point at the pieces.
 * Build makes the text column first, then the tiles through Tile, then attaches the menu, assigns
 * the references and adds the friends screen to the same card. It wires no clicks:
 * AccountMenu.Setup does that from the assigned fields, so it must run after Build.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Lays out the account screen on its card: the name, the guest hint and the five tiles.</summary>
public static class AccountMenuBuilder
{
    /// <summary>
    /// The tile positions in Build are 136 apart (190, 54, -82, -218, -354, -490), so a height of
    /// 112 leaves a gap of 24; a taller tile needs a wider step.
    /// </summary>
    private static readonly Vector2 TileSize = new(640f, 112f);

    public static AccountMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        SceneObject content = screen.Card;

        var texts = UIFactory.Box(content, "Texts", new Vector2(0f, 400f), new Vector2(760f, 260f));
        VerticalLayoutGroup layout = texts.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        TextLabel caption = UIFactory.Text(texts, "Caption", "PLAYING AS", Vector2.Zero, new Vector2(760f, 48f), Theme.Small, Theme.TextOnLightMuted, Theme.BodyStrongFont);
        caption.CharacterSpacing = 4f;
        TextLabel name = UIFactory.Text(texts, "LoggedInName", string.Empty, Vector2.Zero, new Vector2(760f, 80f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        name.Wrap = false;
        TextLabel hint = UIFactory.Text(texts, "GuestHint", "You are playing as a guest on this computer. Log in or sign up to keep your games and scores on any computer.", Vector2.Zero, new Vector2(760f, 110f), Theme.Small, Theme.TextOnLightMuted);
        hint.Wrap = true;

        MultiFlipButton login = Tile(content, "LoginButton", 190f, "LOG IN", "LOG OUT");
        // Creation order is not screen order: y puts this tile between privacy (-218) and delete
        // (-490).
        MultiFlipButton friends = Tile(content, "FriendsButton", -354f, "FRIENDS", string.Empty);
        MultiFlipButton highScores = Tile(content, "HighScoreButton", 54f, "HIGH SCORES", "NO SCORES OFFLINE");
        MultiFlipButton history = Tile(content, "GameHistoryButton", -82f, "RECENT GAMES", "RECENT GAMES");
        MultiFlipButton privacy = Tile(content, "PrivacyButton", -218f, "PRIVACY POLICY", string.Empty);
        MultiFlipButton delete = Tile(content, "DeleteAccountButton", -490f, "DELETE ACCOUNT", string.Empty, DestructiveMaterial);

        AccountMenu menu = screen.Attach<AccountMenu>();
        menu.loggedInNameText = name;
        menu.logginInfoText = hint;
        menu.textContainer = layout;
        menu.loginButton = login;
        menu.highScoreButton = highScores;
        menu.gameHistoryButton = history;
        menu.privacyButton = privacy;
        menu.deleteAccountButton = delete;
        menu.friendsButton = friends;
        // Over the tiles, on the same card: the screen stays the account screen while friends show.
        menu.friendsScreen = FriendsScreenBuilder.Build(content);
        // Starts hidden; AccountMenu shows it when a refresh finds a logged-in guest.
        hint.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>The destructive action's face: muted red.</summary>
    private static readonly TileMaterial DestructiveMaterial = new(Color.FromHex("#C0504D"), Color.FromHex("#9A3B39"), Color.FromHex("#6E2625"));

    private static MultiFlipButton Tile(SceneObject parent, string name, float y, string face1, string face2, TileMaterial? material = null)
    {
        MultiFlipButton tile = ComponentBuilder.MultiFlipButton(parent, name, new Vector2(0f, y), TileSize, face1, face2, material);
        // A tile with its own material gets a cream label on face 1; without one, the label keeps
        // the colour ComponentBuilder gave it. A missing face or label is skipped.
        if (material != null && tile.button1?.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Color = Theme.Cream;
        }

        return tile;
    }
}
