/*
 * Builds one card of a paged list from plain UI panels and texts, then stores the two texts on the
 * component so they can be rewritten later.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A plain card of a paged list: a header and a body on a cream panel.</summary>
public sealed class InfoCard : PageListItem
{
    public TextGraphic? headerText;
    public TextGraphic? bodyText;

    /// <summary>Builds a card centred on its parent.</summary>
    public static InfoCard Create(SceneObject parent, string id, string identifier, string header, string body, Vector2 size, Color accent)
    {
        var panel = UIFactory.Panel(parent, "Card " + id, Vector2.Zero, size, Theme.Cream, Theme.RadiusLarge);
        panel.GradientBottom = Theme.CreamShade;
        panel.OutlineWidth = 5f;
        panel.OutlineColor = Theme.Rim;
        panel.ShadowColor = Theme.Shadow;
        panel.ShadowOffset = new Vector2(0f, -18f);
        // Offsets count from the card's centre, so size.Y / 2 is the top edge. On a card 800 high
        // the strip is centred at 330 and the body at 100, the body covering 230 down to -30; a
        // much shorter card would push the body past its lower edge.
        var strip = UIFactory.Panel(panel.SceneObject, "Accent", new Vector2(0f, (size.Y / 2f) - 70f), new Vector2(size.X - 60f, 90f), accent, Theme.RadiusMedium);
        strip.RaycastTarget = false;
        var card = panel.SceneObject.AddComponent<InfoCard>();
        card.id = id;
        card.itemIdentifier = identifier;
        card.headerText = UIFactory.Text(strip.SceneObject, "Header", header, Vector2.Zero, new Vector2(size.X - 100f, 90f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        var bodyText = UIFactory.Text(panel.SceneObject, "Body", body, new Vector2(0f, (size.Y / 2f) - 300f), new Vector2(size.X - 100f, 260f), Theme.Body, Theme.Ink);
        bodyText.Wrap = true;
        card.bodyText = bodyText;
        return card;
    }
}
