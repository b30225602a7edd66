using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Makes the frame of each screen inside the box: a cream card on the felt with its title and back
/// button, hidden until the view opens it.
/// </summary>
public sealed class MenuScreensBuilder(SceneObject insideRoot)
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds one screen frame named <paramref name="name"/> with <paramref name="title"/> at its top.</summary>
    public SubmenuScreen Create(string name, string title)
    {
        var root = new SceneObject(name, insideRoot);
        root.Transform.Place(Centre, BoxLayout.Centre, BoxLayout.OpeningSize);

        Vector2 size = SubmenuScreen.CardSize;
        Image shadow = UIFactory.Panel(root, "CardShadow", new Vector2(0f, -12f), size, new Color(0f, 0f, 0f, 0.45f), Theme.RadiusMedium);
        shadow.RaycastTarget = false;
        Image card = UIFactory.Panel(root, "Card", Vector2.Zero, size, Theme.Cream, Theme.RadiusMedium);
        card.GradientBottom = Theme.CreamShade;
        card.OutlineWidth = 4f;
        card.OutlineColor = Theme.Rim;
        // The card itself catches presses, so a press on it never reaches the back areas under it.
        card.RaycastTarget = true;

        float top = size.Y / 2f;
        // The title sits between the back button and the card's right edge, smaller when it is long.
        float titleWidth = size.X - 320f;
        TextLabel header = UIFactory.Text(card.SceneObject, "Title", title, new Vector2(70f, top - 90f), new Vector2(titleWidth, 100f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        header.CharacterSpacing = 4f;
        header.Wrap = false;
        if (header.PreferredWidth > titleWidth)
        {
            header.FontSize = MathF.Max(Theme.ButtonText, MathF.Floor(Theme.Header * titleWidth / header.PreferredWidth));
        }
        Image rule = UIFactory.Panel(card.SceneObject, "TitleRule", new Vector2(0f, top - 160f), new Vector2(size.X - 80f, 4f), Theme.Rim.WithAlpha(0.6f), 2f);
        rule.RaycastTarget = false;

        var backHolder = UIFactory.Box(card.SceneObject, "BackButton", new Vector2((-size.X / 2f) + 90f, top - 90f), new Vector2(110f, 110f));
        Button back = GameUi.IconButton(backHolder, "Back", new BackIconPainter(), Theme.WalnutLight, Theme.Walnut, Theme.Cream);
        back.Interactable = false;

        var content = UIFactory.Box(card.SceneObject, "Content", new Vector2(0f, -80f), new Vector2(size.X, size.Y - 160f));
        root.SetActive(false);
        return new SubmenuScreen(root, content, header, back, []);
    }

    /// <summary>
    /// The strips of inner wall around the card: pressing one goes back to the front of the box.
    /// </summary>
    public static List<Button> BackAreas(SceneObject insideRoot)
    {
        var holder = new SceneObject("BackAreas", insideRoot);
        holder.Transform.Place(Centre, BoxLayout.Centre, BoxLayout.OpeningSize);
        Vector2 opening = BoxLayout.OpeningSize;
        Vector2 card = SubmenuScreen.CardSize;
        float sideWidth = (opening.X - card.X) / 2f;
        float band = (opening.Y - card.Y) / 2f;
        var areas = new List<Button>
        {
            Area(holder, "Top", new Vector2(0f, (opening.Y / 2f) - (band / 2f)), new Vector2(opening.X, band)),
            Area(holder, "Bottom", new Vector2(0f, (-opening.Y / 2f) + (band / 2f)), new Vector2(opening.X, band)),
            Area(holder, "Left", new Vector2((-opening.X / 2f) + (sideWidth / 2f), 0f), new Vector2(sideWidth, card.Y)),
            Area(holder, "Right", new Vector2((opening.X / 2f) - (sideWidth / 2f), 0f), new Vector2(sideWidth, card.Y)),
        };
        return areas;
    }

    private static Button Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        Image hit = UIFactory.Panel(parent, name, position, size, Color.Clear);
        Button button = hit.SceneObject.AddComponent<Button>();
        button.PressedScale = 1f;
        button.Interactable = false;
        return button;
    }
}
