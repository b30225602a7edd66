/*
 * Assembles the shop as a tree of scene objects and connects its components by assigning their
 * public fields; fades, selection and paging are left to those components. Build goes from the
 * camera and canvas to the header, the item cards, the grid tiles and finally the controller that
 * receives the view, grid and list. Cards come before tiles because each tile stores a reference
 * to its card, found by skin identifier. GridOrder drives both loops, so a change there alters
 * cards, tiles and the button order together. Positions are offsets from the parent's centre in
 * canvas units, with y growing upward.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Builds the "Shop" scene: the table under a dark overlay, the title and back button, the grid of
/// skins (three real dice each) and the item cards that slide in over it.
/// </summary>
public sealed class ShopSceneBuilder : ISceneBuilder
{
    public const string SceneName = "Shop";

    /// <summary>The grid's skins in reading order; the locked one last.</summary>
    public static readonly ItemHelpers.ItemIdentifier[] GridOrder =
    [
        ItemHelpers.ItemIdentifier.diceStandard,
        ItemHelpers.ItemIdentifier.diceMetal,
        ItemHelpers.ItemIdentifier.diceSpace,
        ItemHelpers.ItemIdentifier.diceRoughWood,
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Columns stand 500 apart and rows 600, so a 470 by 560 tile leaves gaps of 30 and 40.
    /// Enlarging it means moving the positions in Build too.
    /// </summary>
    private static readonly Vector2 TileSize = new(470f, 560f);
    /// <summary>
    /// Placed at y -20, a card reaches down to -580, which clears the row of list buttons whose top
    /// is at -700.
    /// </summary>
    private static readonly Vector2 CardSize = new(900f, 1120f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();
        SceneBackdrop.Create(null);

        Canvas canvas = Canvas.Create("ShopCanvas");
        SceneObject root = canvas.SceneObject;
        // The 1.2 factor lets the overlay reach past the canvas: 1080 by 1920 becomes 1296 by
        // 2304, so 108 extra at each side and 192 above and below.
        Image overlay = UIFactory.Panel(root, "BackgroundOverlay", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight) * 1.2f, Color.Black);
        // Starts invisible because ShopView.Setup fades it in from zero to overlayMaxAlpha.
        overlay.Alpha = 0f;
        overlay.RaycastTarget = false;

        ShopView view = root.AddComponent<ShopView>();
        view.backgroundOverlay = overlay;
        BuildHeader(root, view);

        var listObject = new SceneObject("ShopList", root);
        listObject.Transform.Stretch();
        ShopList list = listObject.AddComponent<ShopList>();
        // Needed only during Build, to hand each tile its card. A skin listed twice in GridOrder
        // would overwrite its entry, and both tiles would then share the later card.
        var cards = new Dictionary<ItemHelpers.ItemIdentifier, ShopItem>();
        foreach (ItemHelpers.ItemIdentifier identifier in GridOrder)
        {
            cards[identifier] = BuildCard(listObject, identifier);
        }

        BuildListControls(listObject, list);

        var gridObject = new SceneObject("ShopGrid", root);
        gridObject.Transform.Stretch();
        ShopGridList grid = gridObject.AddComponent<ShopGridList>();
        grid.buttonGroup = gridObject.AddComponent<ButtonGroup>();
        for (int i = 0; i < GridOrder.Length; i++)
        {
            // Even indexes go left and odd ones right; the first two form the upper row. Index 1
            // gives (250, 250) and index 2 gives (-250, -350). The formula knows two rows, so a
            // fifth skin, index 4, would land on top of index 2.
            Vector2 at = new(i % 2 == 0 ? -250f : 250f, i < 2 ? 250f : -350f);
            grid.diceButtons.Add(BuildTile(gridObject, GridOrder[i], at, cards[GridOrder[i]]));
        }

        // The cards slide in over the grid.
        listObject.Transform.SetAsLastSibling();

        // Belongs to the grid, so it moves and fades with it. It sits at the same height, -760, as
        // the list's buttons, which take that place when the cards are shown.
        TextLabel hint = UIFactory.Text(gridObject, "Hint", "Tap a set to play with it and see it up close", new Vector2(0f, -760f), new Vector2(940f, 60f), Theme.Small, Theme.MutedText);
        hint.RaycastTarget = false;

        ShopController controller = new SceneObject("ShopController").AddComponent<ShopController>();
        // These references are assigned after AddComponent has returned, so code in the controller
        // that runs during AddComponent cannot use them yet.
        controller.view = view;
        controller.gridList = grid;
        controller.shopList = list;
    }

    private static void BuildHeader(SceneObject root, ShopView view)
    {
        TextLabel title = UIFactory.Text(root, "Title", "DICE SHOP", new Vector2(0f, 800f), new Vector2(700f, 120f), Theme.Title, Theme.Cream, Theme.DisplayFont);
        title.RaycastTarget = false;
        title.CharacterSpacing = 4;
        TextLabel subtitle = UIFactory.Text(root, "Subtitle", "Pick the dice you play with", new Vector2(0f, 700f), new Vector2(900f, 60f), Theme.Body, Theme.MutedText);
        subtitle.RaycastTarget = false;

        var back = new SceneObject("ExitButton", root);
        // Spans x from -500 to -390: 40 inside the left edge of a 1080 canvas, and 40 short of the
        // title box, which begins at -350.
        back.Transform.Place(Centre, new Vector2(-445f, 800f), new Vector2(110f, 110f));
        view.exitButton = GameUi.IconButton(back, "Exit", new BackIconPainter(), Theme.WalnutLight, Theme.Walnut, Theme.Cream);
        if (view.exitButton.SceneObject.GetComponent<Image>() is { } face)
        {
            face.Shape = ImageShape.Circle;
        }
    }

    /// <summary>
    /// Works from back to front: panel, felt, dice, texts and padlock first, the button last so
    /// that it lies over them. The card must already exist, since the tile keeps a reference to it.
    /// </summary>
    private static ShopGridItem BuildTile(SceneObject grid, ItemHelpers.ItemIdentifier identifier, Vector2 at, ShopItem card)
    {
        var tileObject = UIFactory.Box(grid, "Tile_" + identifier, at, TileSize);
        SceneObject panel = GameUi.Panel(tileObject, "Panel", Vector2.Zero, TileSize, Theme.WalnutLight, Theme.WalnutDark);
        // Leaves 22 of the panel visible at each side (470 - 44 = 426). The dice and the padlock
        // share its centre at y 60, so move all three together.
        Image felt = UIFactory.Panel(panel, "Felt", new Vector2(0f, 60f), new Vector2(TileSize.X - 44f, 300f), Theme.TableRaised, Theme.RadiusMedium);
        felt.GradientBottom = Theme.Table;
        felt.RaycastTarget = false;

        ShopGridItem item = tileObject.AddComponent<ShopGridItem>();
        item.shopItem = card;
        item.preview = DicePreview.Build(tileObject, "Dice", ItemHelpers.IdentifierToDiceType(identifier), DicePreview.WordFor(identifier), new Vector2(0f, 60f), 128f);

        TextLabel name = UIFactory.Text(tileObject, "Name", NameOf(identifier), new Vector2(0f, -150f), new Vector2(420f, 60f), Theme.ButtonText, Theme.Cream, FontFace.BodyBold);
        name.RaycastTarget = false;

        // One parent holds the disc and the icon, so switching this single object shows or hides
        // both.
        var lockObject = UIFactory.Box(tileObject, "Padlock", new Vector2(0f, 60f), new Vector2(120f, 120f));
        Image shadow = UIFactory.Panel(lockObject, "Back", Vector2.Zero, new Vector2(150f, 150f), Theme.Ink.WithAlpha(0.55f));
        shadow.Shape = ImageShape.Circle;
        shadow.RaycastTarget = false;
        Image padlock = UIFactory.Panel(lockObject, "Icon", new Vector2(0f, 4f), new Vector2(96f, 96f), Theme.Cream);
        padlock.Painter = new PadlockPainter();
        padlock.RaycastTarget = false;
        item.padlock = lockObject;

        item.itemText = UIFactory.Text(tileObject, "Progress", string.Empty, new Vector2(0f, -222f), new Vector2(420f, 56f), Theme.Body, Theme.Amber, FontFace.BodyBold);
        item.itemText.RaycastTarget = false;

        // The button covers the tile; its only drawn child is the selection frame the group fades.
        var hit = new SceneObject("Toggle", tileObject);
        hit.Transform.Stretch();
        // The button needs a graphic to receive presses over the whole tile, and a clear colour
        // keeps it from hiding what lies beneath.
        Image hitArea = hit.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        item.toggle = hit.AddComponent<Button>();
        item.toggle.TargetGraphic = hitArea;
        var frame = new SceneObject("Selected", hit);
        // Negative margins push the frame 10 units outside the tile on each side, which still fits
        // the gap of 30 between columns. The ring's corner radius grows by 8 to follow.
        frame.Transform.Stretch(-10f, -10f, -10f, -10f);
        Image ring = frame.AddComponent<Image>();
        ring.Color = Theme.Amber;
        ring.Painter = new RingOutlinePainter(9f, Theme.RadiusLarge + 8f);
        ring.RaycastTarget = false;
        // The centre falls at (195, 240), so the 76 wide disc ends 2 units inside the tile's right
        // and top edges. As a child of the frame it appears and fades with the ring.
        Image badge = UIFactory.Panel(frame, "InUse", new Vector2((TileSize.X / 2f) - 40f, (TileSize.Y / 2f) - 40f), new Vector2(76f, 76f), Theme.Amber);
        badge.Shape = ImageShape.Circle;
        badge.RaycastTarget = false;
        Image tick = UIFactory.Panel(badge.SceneObject, "Tick", Vector2.Zero, new Vector2(44f, 44f), Theme.Ink);
        tick.Painter = new TickPainter();
        tick.RaycastTarget = false;
        item.toggleBackground = frame;
        return item;
    }

    private static ShopItem BuildCard(SceneObject list, ItemHelpers.ItemIdentifier identifier)
    {
        var cardObject = UIFactory.Box(list, "Card_" + identifier, new Vector2(0f, -20f), CardSize);
        SceneObject frame = GameUi.Panel(cardObject, "Frame", Vector2.Zero, CardSize, Theme.Walnut, Theme.WalnutDark);
        Image inner = UIFactory.Panel(frame, "Inner", Vector2.Zero, CardSize - new Vector2(36f, 36f), Theme.Cream, Theme.RadiusLarge - 10f);
        inner.GradientBottom = Theme.CreamShade;
        inner.RaycastTarget = false;

        ShopItem card = cardObject.AddComponent<ShopItem>();
        // Holds the enum member's name as text, such as "diceMetal", so renaming a member changes
        // this value as well.
        card.itemIdentifier = identifier.ToString();
        card.id = ItemHelpers.IdentifierToId(identifier);
        card.headerText = UIFactory.Text(cardObject, "Header", NameOf(identifier), new Vector2(0f, 455f), new Vector2(780f, 100f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        card.headerText.RaycastTarget = false;

        Image felt = UIFactory.Panel(cardObject, "Felt", new Vector2(0f, 235f), new Vector2(800f, 320f), Theme.TableRaised, Theme.RadiusMedium);
        felt.GradientBottom = Theme.Table;
        felt.RaycastTarget = false;
        card.preview = DicePreview.Build(cardObject, "Dice", ItemHelpers.IdentifierToDiceType(identifier), DicePreview.WordFor(identifier), new Vector2(0f, 235f), 220f);

        card.descriptionText = UIFactory.Text(cardObject, "Description", string.Empty, new Vector2(0f, -40f), new Vector2(760f, 200f), Theme.Body, Theme.TextOnLightMuted);
        card.descriptionText.Wrap = true;
        card.descriptionText.RaycastTarget = false;

        // Parent of the padlock and the caption, so hiding the price hides all three. Their
        // offsets count from its centre at x 40: the caption's -40 brings it back to the card's
        // middle.
        card.priceText = UIFactory.Text(cardObject, "Price", string.Empty, new Vector2(40f, -215f), new Vector2(500f, 90f), Theme.Header, Theme.AmberDark, Theme.DisplayFont);
        card.priceText.RaycastTarget = false;
        Image padlock = UIFactory.Panel(card.priceText.SceneObject, "Padlock", new Vector2(-190f, 0f), new Vector2(76f, 76f), Theme.Walnut);
        padlock.Painter = new PadlockPainter();
        padlock.RaycastTarget = false;
        TextLabel caption = UIFactory.Text(card.priceText.SceneObject, "Caption", "games completed", new Vector2(-40f, -62f), new Vector2(500f, 44f), Theme.Small, Theme.TextOnLightMuted);
        caption.RaycastTarget = false;

        // Shares the height of the price, -215, so the two would overlap if shown together; being
        // a separate object, it can be switched on its own.
        card.ownedNote = UIFactory.Text(cardObject, "Owned", "Yours to play with", new Vector2(0f, -215f), new Vector2(600f, 60f), Theme.Body, Theme.Teal, FontFace.BodySemiBold);
        card.ownedNote.RaycastTarget = false;

        card.selectionToggle = SelectionToggle(cardObject, new Vector2(0f, -420f));
        return card;
    }

    /// <summary>
    /// Stacks two faces of equal size: the amber invitation below and the teal "IN USE" box above,
    /// which becomes the toggle's Checkmark. The upper face must keep the same size and rounding,
    /// or amber would show around it.
    /// </summary>
    private static Toggle SelectionToggle(SceneObject card, Vector2 at)
    {
        var obj = UIFactory.Box(card, "SelectionToggle", at, new Vector2(600f, 130f));
        Image face = obj.AddComponent<Image>().Rounded(54f);
        face.Color = Theme.Amber;
        face.GradientBottom = Theme.AmberDark;
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0f, -10f);
        Toggle toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        TextLabel choose = UIFactory.Text(obj, "Choose", "USE THESE DICE", Vector2.Zero, new Vector2(560f, 110f), Theme.ButtonText, Theme.Ink, FontFace.BodyBold);
        choose.RaycastTarget = false;

        var on = UIFactory.Box(obj, "InUse", Vector2.Zero, new Vector2(600f, 130f));
        Image onFace = on.AddComponent<Image>().Rounded(54f);
        onFace.Color = Theme.Teal;
        onFace.GradientBottom = Theme.TealDark;
        // Lets presses pass through to the amber face, the toggle's target graphic, while this box
        // covers it.
        onFace.RaycastTarget = false;
        Image tick = UIFactory.Panel(on, "Tick", new Vector2(-150f, 0f), new Vector2(56f, 56f), Theme.Cream);
        tick.Painter = new TickPainter();
        tick.RaycastTarget = false;
        TextLabel inUse = UIFactory.Text(on, "Label", "IN USE", new Vector2(30f, 0f), new Vector2(300f, 110f), Theme.ButtonText, Theme.Cream, FontFace.BodyBold);
        inUse.RaycastTarget = false;
        toggle.Checkmark = on;
        return toggle;
    }

    private static void BuildListControls(SceneObject list, ShopList shopList)
    {
        // One height keeps the three buttons in a row. The middle one reaches 210 to each side and
        // the arrows begin at 275, leaving 65 between them.
        float y = -760f;
        shopList.dismissButton = GameUi.TextButton(list, "DismissButton", "ALL DICE", new Vector2(0f, y), new Vector2(420f, 120f), false);
        shopList.prevButton = ArrowButton(list, "PrevButton", new Vector2(-340f, y), 90f);
        shopList.nextButton = ArrowButton(list, "NextButton", new Vector2(340f, y), -90f);
    }

    /// <summary>
    /// Draws both arrows from one triangle, turned 90 degrees for the previous button and -90 for
    /// the next. The sign of the turn also picks a nudge of 4 units, left when positive and right
    /// otherwise.
    /// </summary>
    private static Button ArrowButton(SceneObject parent, string name, Vector2 at, float turn)
    {
        Button button = GameUi.TextButton(parent, name, string.Empty, at, new Vector2(130f, 120f), true);
        Image arrow = UIFactory.Panel(button.SceneObject, "Arrow", new Vector2(turn > 0 ? -4f : 4f, 0f), new Vector2(50f, 44f), Theme.Ink);
        arrow.Painter = new TrianglePainter();
        arrow.RaycastTarget = false;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        return button;
    }

    /// <summary>
    /// Gives tile and card the same name. A skin without an entry in the item data falls back to
    /// its enum name, so the scene still builds.
    /// </summary>
    private static string NameOf(ItemHelpers.ItemIdentifier identifier) =>
        ItemHelpers.GetItemData().TryGetValue(identifier, out ItemHelpers.ItemContainer? entry) ? entry.name : identifier.ToString();
}
