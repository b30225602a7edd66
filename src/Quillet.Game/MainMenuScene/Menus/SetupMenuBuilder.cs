/*
 * Creates the scene objects of the new-game setup and stores them in the public fields of a
 * SetupMenu. BuildStandalone makes a card, title and back button, then calls Fill for the area
 * under the title; code that has a card of its own can call Fill directly. Fill places the
 * controls by fixed y positions and gets the larger rows from the private helpers. The time row is
 * built but not yet live: TimeSelector.Setup finds the ButtonGroup and adds the listeners, so it
 * must run before a tap can change the time.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Builds the new-game setup in the submenu card style: a cream card with the header, the game
/// type, time, board size, shortest word, classic scoring, the seed code and the start tile.
/// The card is <see cref="CardSize"/>, its controls placed from its centre.
/// </summary>
public static class SetupMenuBuilder
{
    public static Vector2 CardSize => SubmenuScreen.CardSize;

    // Every row of choices spans the same width, leaving the card a 60-unit margin on each side.
    private const float RowWidth = 720f;
    private const float ModeGap = 18f;
    /// <summary>
    /// Two gaps of 18 leave 720 − 36 = 684 for three tiles, so each is 228 wide.
    /// </summary>
    private const float ModeWidth = (RowWidth - (2f * ModeGap)) / 3f;
    /// <summary>
    /// Distance between tile centres, 228 + 18 = 246. Tiles centred at −246, 0 and 246 end at ±360,
    /// the edges of the row.
    /// </summary>
    private const float ModeStep = ModeWidth + ModeGap;

    /// <summary>
    /// Label i names the button that TimeSelector maps to ButtonOptions[i], so the two lists must
    /// keep the same length and order. The endless game has to stay last, because BuildTimeSelector
    /// gives the last label its own font and size.
    /// </summary>
    private static readonly string[] TimeLabels = ["1:00", "2:00", "3:00", "4:00", "8:00", "∞"];
    /// <summary>
    /// The number of labels decides both how many size buttons are made and how wide each one is.
    /// </summary>
    private static readonly string[] SizeLabels = ["4×4", "5×5", "6×6"];

    /// <summary>A setup menu with a card, title and back button of its own, for pages that show it outside the box.</summary>
    public static SetupMenu BuildStandalone(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = UIFactory.Box(parent, "SetupScreen", Vector2.Zero, CardSize);
        // Same size as the card but 14 units lower, so the dark panel shows as a strip along the
        // card's bottom edge. It is made before the card, which has to cover the rest of it.
        Image rim = UIFactory.Panel(root, "CardBody", new Vector2(0f, -14f), CardSize, Theme.WalnutDark, Theme.RadiusMedium);
        rim.ShadowColor = Theme.Shadow;
        rim.ShadowOffset = new Vector2(0f, -12f);
        rim.RaycastTarget = false;
        Image card = UIFactory.Panel(root, "Card", Vector2.Zero, CardSize, Theme.Cream, Theme.RadiusMedium);
        card.GradientBottom = Theme.CreamShade;
        card.OutlineWidth = 4f;
        card.OutlineColor = Theme.Rim;
        card.RaycastTarget = false;
        // The title is 260 units narrower than the card and shifted 40 to the right to clear the
        // back button. On an 840-wide card it starts at −250, while the button ends at −275.
        TextLabel title = UIFactory.Text(card.SceneObject, "Title", SetupMenu.Title, new Vector2(40f, (CardSize.Y / 2f) - 90f), new Vector2(CardSize.X - 260f, 100f), Theme.Header, Theme.Ink, FontFace.Display);
        SceneObject back = UIFactory.Box(card.SceneObject, "BackButton", new Vector2((-CardSize.X / 2f) + 90f, (CardSize.Y / 2f) - 90f), new Vector2(110f, 110f));
        SetupMenu menu = root.AddComponent<SetupMenu>();
        menu.backButton = GameUi.IconButton(back, "Back", new BackIconPainter(), Theme.WalnutLight, Theme.Walnut, Theme.Cream);
        menu.topMenu = root;
        // The area is 160 units shorter than the card and its centre is 80 lower, so it keeps the
        // card's bottom edge and leaves the top 160 units to the title and back button.
        SceneObject content = UIFactory.Box(card.SceneObject, "Content", new Vector2(0f, -80f), new Vector2(CardSize.X, CardSize.Y - 160f));
        Fill(menu, content, title);
        return menu;
    }

    /// <summary>Lays the setup's controls out on <paramref name="card"/>, the card's area under its title (840 × 1080, centre origin).</summary>
    public static void Fill(SetupMenu menu, SceneObject card, TextLabel title)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(card);
        menu.headerText = title;
        // Starts empty and is filled through menu.topInfoText. It wraps within 780 units, but the
        // box is only 52 high, and the mode tiles begin just below it.
        TextLabel info = UIFactory.Text(card, "TopInfo", string.Empty, new Vector2(0f, 502f), new Vector2(780f, 52f), Theme.Small, Theme.TextOnLightMuted, FontFace.Body);
        info.Wrap = true;
        info.RaycastTarget = false;
        menu.topInfoText = info;

        // The mode, time and board rows are 144 units apart (430, 286, 142), and the word-length
        // row follows at −4. Moving one row means moving its caption by the same amount.
        BuildPlayerSelector(card, menu, 430f);

        Caption(card, "TimeCaption", "TIME", 350f);
        menu.timeOptionsMultiSelector = BuildTimeSelector(card, 286f);

        Caption(card, "SizeCaption", "BOARD", 206f);
        menu.boardsizeSelector = BuildSizeSelector(card, 142f);

        Caption(card, "LengthCaption", "SHORTEST WORD", 62f);
        menu.minLengthOption = ComponentBuilder.SimpleRotationItem(card, "MinLength", new Vector2(-130f, -4f), new Vector2(150f, 92f));
        TextLabel letters = UIFactory.Text(card, "LettersCaption", "letters", new Vector2(215f, -4f), new Vector2(220f, 80f), Theme.Body, Theme.TextOnLightMuted, FontFace.Body, TextAlignment.MiddleLeft);
        letters.RaycastTarget = false;

        CheckboxItem classic = ComponentBuilder.Checkbox(card, "ClassicScoring", new Vector2(100f, -130f), "Classic scoring");
        // Recolours the text after the shared builder has made the checkbox, so that it reads as
        // dark ink on the cream card.
        foreach (TextLabel caption in classic.SceneObject.GetComponentsInChildren<TextLabel>(true))
        {
            caption.Color = Theme.Ink;
        }

        menu.classicScoringItem = classic;

        menu.seedScrollItem = BuildSeedItem(card, -266f);
        menu.startFlipButton = ComponentBuilder.MultiFlipButton(card, "StartButton", new Vector2(0f, -446f), new Vector2(520f, 116f), "START", "CHALLENGE", TileMaterial.Accent);
        // The button has two faces, START and CHALLENGE, so the size is set on all the text found
        // under it and not on a single label.
        foreach (TextGraphic label in menu.startFlipButton.SceneObject.GetComponentsInChildren<TextGraphic>(true))
        {
            label.FontSize = Theme.Header;
        }

        // Beside the challenge face, for a player who has a friend's ID instead.
        menu.joinByIdButton = GameUi.TextButton(card, "JoinByIdButton", "JOIN BY ID", new Vector2(270f, -446f), new Vector2(180f, 116f), false);
        // The size is changed only if the button really has a text label; without one the button
        // is left as built.
        if (menu.joinByIdButton.SceneObject.GetComponentInChildren<TextLabel>(true) is { } join)
        {
            join.FontSize = 30f;
        }

        // Hidden from the start, so whoever offers joining by ID has to activate it through
        // menu.joinByIdButton.
        menu.joinByIdButton.SceneObject.SetActive(false);

        // Has the same centre and width as the start button, so it can stand in that button's
        // place. It too starts hidden and is reached through menu.searchingText.
        TextLabel searching = UIFactory.Text(card, "Searching", "Shuffling the dice…", new Vector2(0f, -446f), new Vector2(520f, 80f), Theme.Body, Theme.Cream, FontFace.BodySemiBold);
        searching.RaycastTarget = false;
        searching.SceneObject.SetActive(false);
        menu.searchingText = searching;
    }

    /// <summary>
    /// Adds a small heading centred on y. The box is 44 high and, at the positions Fill uses, dips
    /// 2 units into the row below: TIME reaches down to 328 while the time buttons start at 330.
    /// With raycasts off it cannot take taps meant for those buttons.
    /// </summary>
    private static void Caption(SceneObject root, string name, string text, float y)
    {
        TextLabel caption = UIFactory.Text(root, name, text, new Vector2(0f, y), new Vector2(840f, 44f), 30f, Theme.TextOnLightMuted, FontFace.BodyBold);
        caption.CharacterSpacing = 4f;
        caption.RaycastTarget = false;
    }

    private static void BuildPlayerSelector(SceneObject root, SetupMenu menu, float y)
    {
        SceneObject selector = UIFactory.Box(root, "PlayerSelector", new Vector2(0f, y), new Vector2(RowWidth, 110f));
        menu.playerSelector = selector;
        menu.playerRankedButtonObject = PlayerTile(selector, SetupMenu.RankedOptionName, "RANKED", -ModeStep);
        menu.playerSoloButtonObject = PlayerTile(selector, SetupMenu.SoloOptionName, "SOLO", 0f);
        // The returned face is not kept in a menu field, unlike the other two; this tile stays
        // reachable only through the selector, under SetupMenu.MultiOptionName.
        PlayerTile(selector, SetupMenu.MultiOptionName, "CHALLENGE", ModeStep);
    }

    /// <summary>
    /// Builds one mode tile from two panels of equal size: a dark body lowered by Theme.TileDepth,
    /// which looks like the tile's thickness, and the face on top. The face is returned because it
    /// carries the Button and the label.
    /// </summary>
    private static Image PlayerTile(SceneObject selector, string name, string label, float x)
    {
        var size = new Vector2(ModeWidth, 88f);
        SceneObject holder = UIFactory.Box(selector, name, new Vector2(x, 0f), size);
        Image body = UIFactory.Panel(holder, "Body", new Vector2(0f, -Theme.TileDepth), size, Theme.WalnutDark, 30f);
        body.RaycastTarget = false;
        Image face = UIFactory.Panel(holder, "Face", Vector2.Zero, size, Color.White, 30f);
        TileMaterial.Content.ApplyTo(face);
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel text = UIFactory.Text(face.SceneObject, "Label", label, Vector2.Zero, size - new Vector2(16f, 0f), 32f, Theme.Ink, FontFace.Display);
        text.CharacterSpacing = 1.5f;
        text.Wrap = false;
        text.RaycastTarget = false;
        return face;
    }

    /// <summary>
    /// Builds the time row and adds its buttons to the selector in screen order. The ButtonGroup
    /// must sit on the same object as the TimeSelector, because Setup looks for it there.
    /// </summary>
    private static TimeSelector BuildTimeSelector(SceneObject root, float y)
    {
        const float gap = 12f;
        // Shares the row among the labels: five gaps of 12 take 60 units, and (720 − 60) / 6 gives
        // buttons 110 wide.
        var size = new Vector2((RowWidth - ((TimeLabels.Length - 1) * gap)) / TimeLabels.Length, 88f);
        float width = (TimeLabels.Length * size.X) + ((TimeLabels.Length - 1) * gap);
        SceneObject row = UIFactory.Box(root, "TimeSelector", new Vector2(0f, y), new Vector2(width, size.Y));
        row.AddComponent<ButtonGroup>();
        TimeSelector selector = row.AddComponent<TimeSelector>();
        for (int i = 0; i < TimeLabels.Length; i++)
        {
            // Starts half a button in from the left edge and steps by a button and a gap: −305,
            // −183 and so on up to 305.
            float x = (-width / 2f) + (size.X / 2f) + (i * (size.X + gap));
            // The label goes on the first face and the second stays blank; TimeSelector turns a
            // button to the blank face when that time cannot be chosen.
            MultiFlipButton flip = ComponentBuilder.MultiFlipButton(row, "Time" + i, new Vector2(x, 0f), size, TimeLabels[i], string.Empty);
            foreach (TextGraphic label in flip.SceneObject.GetComponentsInChildren<TextGraphic>(true))
            {
                label.FontSize = i == TimeLabels.Length - 1 ? 60f : 36f;
                if (i == TimeLabels.Length - 1)
                {
                    // The display face has no infinity sign; the body face draws it.
                    label.Font = FontFace.BodyBold;
                }
            }

            selector.multiFlipButtons.Add(flip);
        }

        return selector;
    }

    /// <summary>
    /// Builds the board size row the same way as the time row, with the buttons added from left to
    /// right so that their list index matches SizeLabels.
    /// </summary>
    private static BoardSizeSelector BuildSizeSelector(SceneObject root, float y)
    {
        const float gap = 24f;
        // Two gaps of 24 leave 672 units, so three buttons are 224 wide with centres at −248, 0
        // and 248.
        var size = new Vector2((RowWidth - ((SizeLabels.Length - 1) * gap)) / SizeLabels.Length, 88f);
        float width = (SizeLabels.Length * size.X) + ((SizeLabels.Length - 1) * gap);
        SceneObject row = UIFactory.Box(root, "BoardSizeSelector", new Vector2(0f, y), new Vector2(width, size.Y));
        row.AddComponent<ButtonGroup>();
        BoardSizeSelector selector = row.AddComponent<BoardSizeSelector>();
        for (int i = 0; i < SizeLabels.Length; i++)
        {
            float x = (-width / 2f) + (size.X / 2f) + (i * (size.X + gap));
            selector.rotateFlipButtons.Add(ComponentBuilder.RotateFlipButton(row, "Size" + i, new Vector2(x, 0f), size, SizeLabels[i]));
        }

        return selector;
    }

    /// <summary>
    /// Builds the code field with its caption, then two plates that can cover it while a code rolls
    /// in. The item receives the field and both plates through its own fields.
    /// </summary>
    private static SeedScrollItem BuildSeedItem(SceneObject root, float y)
    {
        SceneObject holder = UIFactory.Box(root, "SeedScrollItem", new Vector2(0f, y), new Vector2(820f, 160f));
        SeedScrollItem item = holder.AddComponent<SeedScrollItem>();

        var fieldSize = new Vector2(520f, 100f);
        Image frame = UIFactory.Panel(holder, "SeedField", new Vector2(0f, -20f), fieldSize, Theme.Ink, 28f);
        frame.GradientBottom = Theme.TableEdge;
        frame.OutlineWidth = 4f;
        frame.OutlineColor = Theme.Rim;
        // A child of the frame, so it moves with it. At 76 its box begins 4 units above the
        // frame's top edge, which is 50 from the centre.
        TextLabel caption = UIFactory.Text(frame.SceneObject, "Caption", "BOARD CODE", new Vector2(0f, 76f), new Vector2(520f, 44f), 30f, Theme.TextOnLightMuted, FontFace.BodyBold);
        caption.CharacterSpacing = 4f;
        caption.RaycastTarget = false;
        // The input sits on the frame itself, and the text and placeholder ignore raycasts, so a
        // tap anywhere on the frame reaches the field.
        InputField field = frame.SceneObject.AddComponent<InputField>();
        TextLabel text = UIFactory.Text(frame.SceneObject, "Text", string.Empty, Vector2.Zero, fieldSize - new Vector2(40f, 16f), Theme.Header, Theme.Cream, FontFace.Display);
        text.CharacterSpacing = 10f;
        text.RaycastTarget = false;
        TextLabel placeholder = UIFactory.Text(frame.SceneObject, "Placeholder", "type a code", Vector2.Zero, fieldSize - new Vector2(40f, 16f), Theme.Body, Theme.MutedText, FontFace.Body);
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = InputContentType.IntegerNumber;
        item.seedCodeField = field;

        // The plates share the field's height and y. Each is 252 wide and centred 130 from the
        // middle, so they span −256 to −4 and 4 to 256, inside the 520-wide field with a gap of 8
        // between them.
        item.dateShiftEffect = RollingHalf(holder, "DateShiftEffect", new Vector2(-130f, -20f));
        item.codeShiftEffect = RollingHalf(holder, "CodeShiftEffect", new Vector2(130f, -20f));
        return item;
    }

    /// <summary>
    /// Makes one plate with empty digits and a SeedRollEffect that writes to them. The plate is
    /// returned inactive, so the field stays visible until something activates it.
    /// </summary>
    private static SceneObject RollingHalf(SceneObject holder, string name, Vector2 position)
    {
        var size = new Vector2(252f, 100f);
        Image plate = UIFactory.Panel(holder, name, position, size, Theme.Ink, 28f);
        plate.GradientBottom = Theme.TableEdge;
        plate.OutlineWidth = 4f;
        plate.OutlineColor = Theme.Amber.WithAlpha(0.8f);
        plate.RaycastTarget = false;
        TextLabel digits = UIFactory.Text(plate.SceneObject, "Digits", string.Empty, Vector2.Zero, size, Theme.Header, Theme.Amber, FontFace.Display);
        digits.CharacterSpacing = 10f;
        digits.RaycastTarget = false;
        SeedRollEffect roll = plate.SceneObject.AddComponent<SeedRollEffect>();
        roll.digits = digits;
        plate.SceneObject.SetActive(false);
        return plate.SceneObject;
    }
}
