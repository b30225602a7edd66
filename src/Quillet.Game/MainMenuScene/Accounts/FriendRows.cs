/*
 * Supplies the scrolling list and the row pieces that go in it. List makes the content object and
 * fixes the cell width on its grid; Row and Caption read that width back, and RowButton then
 * measures from the finished row's own width, so a row must exist before its buttons. Rows are
 * created at position zero because the grid stacks them. Clear empties the content for the next
 * fill but leaves the grid in place.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The pieces the friends screen and the friend picker share: a scrolling list and its rows.</summary>
public static class FriendRows
{
    public const float RowHeight = 96f;
    public static readonly Color Destructive = Color.FromHex("#C0504D");

    /// <summary>A masked, scrolling window whose returned content holds rows stacked from the top.</summary>
    public static SceneObject List(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        Image window = UIFactory.Panel(parent, name, at, size, Theme.CreamShade.WithAlpha(0.55f), Theme.RadiusMedium);
        window.SceneObject.AddComponent<Mask>();
        ScrollView scroll = window.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = window.Transform;
        var content = new SceneObject("Content", window.SceneObject);
        // Anchored and pivoted at the top centre, so the content grows downwards from the window's
        // top edge. The height of 100 is only a start; fitting to the rows replaces it.
        content.Transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X - 20f, 100f), new Vector2(0.5f, 1f));
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(size.X - 20f, RowHeight);
        grid.Spacing = new Vector2(0f, 10f);
        grid.FixedColumnCount = 1;
        grid.Padding = new LayoutPadding(0f, 0f, 10f, 10f);
        // The height follows the rows: three of them need 3 × 96 + 2 × 10 = 308 units plus the
        // padding.
        grid.FitContentHeight = true;
        scroll.Content = content.Transform;
        return content;
    }

    /// <summary>A row card with the display name and the user name under it.</summary>
    public static SceneObject Row(SceneObject content, string name, string displayName, string userName, Color face)
    {
        // 760 is used only when the content has no grid, and equals the cell width of a list 780
        // wide.
        float width = content.GetComponent<GridLayoutGroup>()?.CellSize.X ?? 760f;
        Image card = UIFactory.Panel(content, name, Vector2.Zero, new Vector2(width, RowHeight), face, Theme.RadiusMedium);
        card.OutlineWidth = 3f;
        card.OutlineColor = Theme.Rim.WithAlpha(0.6f);
        // The label is 340 wide and centred 190 from the left edge, which leaves a margin of 20.
        // In a 760 row it ends at -20, left of the row's centre, so buttons on the right half
        // don't cover it.
        TextLabel title = UIFactory.Text(card.SceneObject, "Name", displayName, new Vector2(-(width / 2f) + 190f, 16f), new Vector2(340f, 48f), Theme.Body, Theme.Ink, FontFace.BodyBold, TextAlignment.MiddleLeft);
        title.RaycastTarget = false;
        TextLabel user = UIFactory.Text(card.SceneObject, "UserName", "@" + userName, new Vector2(-(width / 2f) + 190f, -26f), new Vector2(340f, 36f), Theme.Smallest, Theme.TextOnLightMuted, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        user.RaycastTarget = false;
        return card.SceneObject;
    }

    /// <summary>A small rounded button on a row, <paramref name="fromRight"/> units from its right edge.</summary>
    public static Button RowButton(SceneObject row, string name, string label, float fromRight, float width, Color fill, Color ink, Action onClick)
    {
        float rowWidth = row.Transform.SizeDelta.X;
        // Turns a distance from the right edge into a centre position. In a 760 row, a button 170
        // wide and 12 from the edge sits at 380 - 12 - 85 = 283.
        Button button = UIFactory.Button(row, name, label, new Vector2((rowWidth / 2f) - fromRight - (width / 2f), 0f), new Vector2(width, 68f), fill, ink, onClick);
        if (button.SceneObject.GetComponentInChildren<TextLabel>() is { } text)
        {
            text.FontSize = Theme.Smallest;
            text.Font = FontFace.BodyBold;
        }

        return button;
    }

    /// <summary>A section caption row ("INVITATIONS", "FRIENDS").</summary>
    public static void Caption(SceneObject content, string text)
    {
        float width = content.GetComponent<GridLayoutGroup>()?.CellSize.X ?? 760f;
        // A caption takes a full row height because the grid gives all its children one cell size;
        // the text is lowered by 18 to sit nearer the rows it introduces.
        SceneObject box = UIFactory.Box(content, "Caption " + text, Vector2.Zero, new Vector2(width, RowHeight));
        TextLabel label = UIFactory.Text(box, "Text", text, new Vector2(0f, -18f), new Vector2(width - 40f, 50f), Theme.Small, Theme.TextOnLightMuted, FontFace.BodyBold, TextAlignment.MiddleLeft);
        label.CharacterSpacing = 3f;
        label.RaycastTarget = false;
    }

    /// <summary>Destroys every row of a list.</summary>
    public static void Clear(SceneObject content)
    {
        // Iterates over a copy, since destroying children can change the collection being walked.
        foreach (Transform child in content.Transform.Children.ToList())
        {
            // Switched off first, so an old row is already inactive when the caller adds new ones
            // straight after.
            child.SceneObject.SetActive(false);
            child.SceneObject.Destroy();
        }
    }
}
