/*
 * Builds the widgets of the challenges screen and stores them in the fields of ChallengeMenu,
 * ChallengeInfoPanel and ChallengeListItem, which later fill and switch them. Fill is the entry
 * for the card: it places the header and tabs, calls BuildList and BuildPanel for the middle, and
 * ends with the two bottom tiles. Rows are not made here; CreateRow is handed to the menu as the
 * function that makes one. Positions are centres with y pointing up, so each block is placed at
 * the middle of its top and bottom edges. The class holds no state, and the texts, badges and
 * marks that depend on a game start empty or switched off.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Lays the challenges screen out on its card (840 × 1080, centre origin): the tab header and the
/// three tabs, the list window, the info panel with its small board, and the two tiles at the bottom.
/// </summary>
public static class ChallengeMenuBuilder
{
    /// <summary>
    /// A row and the gap after it take 88 units. With the grid's top padding of 10, four rows end
    /// at 10 + 4 × 78 + 3 × 10 = 352, exactly the window's height, so a fifth needs scrolling.
    /// </summary>
    public const float RowHeight = 78f;
    public const float RowSpacing = 10f;

    /// <summary>
    /// The vertical bands of the card, which runs from 540 down to -540. The list ends at 40 and
    /// the panel starts at 22, a gap of 18. The tiles are 104 high around -478, so they span -426
    /// to -530 and clear the panel's bottom at -410 by 16. Moving one edge means checking its
    /// neighbour.
    /// </summary>
    private const float ListTop = 392f;
    private const float ListBottom = 40f;
    private const float PanelTop = 22f;
    private const float PanelBottom = -410f;
    private const float ButtonsY = -478f;

    // The board keeps its own scale; its frame shrinks it to fit beside the texts.
    private const float BoardFrameScale = 0.7f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Used both for the row itself and for the grid's cell, so the two cannot drift apart. 780
    /// leaves 10 on each side of the 800 wide window.
    /// </summary>
    private static readonly Vector2 RowSize = new(780f, RowHeight);

    /// <summary>
    /// Adds to menu.tabButtons without emptying it, so it is meant to run once for a menu. It only
    /// builds: button listeners and list contents are not set here.
    /// </summary>
    public static void Fill(ChallengeMenu menu, SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(screen);
        SceneObject card = screen.Card;

        menu.headerText = UIFactory.Text(card, "HeaderText", ChallengeMenu.ChallengesHeader, new Vector2(0f, 500f), new Vector2(780f, 60f), Theme.Body, Theme.Ink, Theme.DisplayFont);
        menu.headerText.CharacterSpacing = 3f;
        string[] tabs = ["MULTIPLAYER", "HIGH SCORES", "RECENT"];
        for (int i = 0; i < tabs.Length; i++)
        {
            // Centres fall at -262, 0 and 262; with a width of 250 that leaves 12 between tabs.
            // The tabs' lower edge, 428 - 36 = 392, meets ListTop.
            ToggleButton tab = ComponentBuilder.ToggleButton<ToggleButton>(card, "Tab" + i, new Vector2(-262f + (262f * i), 428f), new Vector2(250f, 72f), tabs[i]);
            // The size is set on every label found below the tab, not just one, so that the
            // caption keeps its size whichever label the toggle shows.
            foreach (TextLabel label in tab.SceneObject.GetComponentsInChildren<TextLabel>(true))
            {
                label.FontSize = Theme.Small;
            }

            menu.tabButtons.Add(tab);
        }

        BuildList(menu, card);
        menu.infoPanel = BuildPanel(card);

        menu.joinChallengeButton = ComponentBuilder.MultiFlipButton(card, "JoinChallengeButton", new Vector2(-195f, ButtonsY), new Vector2(350f, 104f), "ADD BY ID", "DELETE");
        menu.setupMenuButton = ComponentBuilder.MultiFlipButton(card, "SetupMenuButton", new Vector2(195f, ButtonsY), new Vector2(350f, 104f), "NEW GAME", string.Empty, TileMaterial.Accent);
    }

    /// <summary>One row: a select tile with the time, the name or seed, and the marks on it.</summary>
    public static ChallengeListItem CreateRow(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject root = UIFactory.Box(parent, "ChallengeListItem", Vector2.Zero, RowSize);
        ChallengeListItem row = root.AddComponent<ChallengeListItem>();
        row.selectButton = ComponentBuilder.ToggleButton<ToggleButton>(root, "SelectButton", Vector2.Zero, RowSize, string.Empty);

        // The texts and marks sit in their own box, made after the select button, so they lie over
        // the tile. Labels, badges and marks have RaycastTarget off, which lets a tap on them
        // reach the button that fills the row.
        SceneObject over = UIFactory.Box(root, "Texts", Vector2.Zero, RowSize);
        row.text1 = Label(over, "Text1", new Vector2(-190f, 0f), new Vector2(250f, 60f), FontFace.BodySemiBold, Theme.TextOnLightMuted, TextAlignment.MiddleLeft);
        row.text2 = Label(over, "Text2", new Vector2(75f, 0f), new Vector2(250f, 60f), FontFace.BodyBold, Theme.Ink, TextAlignment.MiddleLeft);

        row.exclamationMark = Badge(over, "ExclamationMark", new Vector2(-355f, 0f), new Vector2(46f, 46f), "!", Theme.Amber, Theme.Ink);
        // The three kind badges share one position, so no more than one may be active.
        // ChallengeListItem.SetType keeps to this by comparing each with a single type.
        row.multiIndicator = Badge(over, "MultiIndicator", new Vector2(250f, 0f), new Vector2(104f, 44f), "MULTI", Theme.Teal, Theme.Cream);
        row.soloIndicator = Badge(over, "SoloIndicator", new Vector2(250f, 0f), new Vector2(104f, 44f), "SOLO", Theme.WalnutLight, Theme.Cream);
        row.rankedIndicator = Badge(over, "RankedIndicator", new Vector2(250f, 0f), new Vector2(104f, 44f), "RANKED", Theme.AmberDark, Theme.Ink);
        (row.completionIndicator, row.completionOutlineIndicator) = Marks(over, new Vector2(345f, 0f), 46f);
        return row;
    }

    private static void BuildList(ChallengeMenu menu, SceneObject card)
    {
        // 392 - 40 gives a height of 352, and the middle of the two edges, 216, is the window's
        // centre.
        float height = ListTop - ListBottom;
        Image window = UIFactory.Panel(card, "ChallengeListWindow", new Vector2(0f, (ListTop + ListBottom) / 2f), new Vector2(800f, height), Theme.CreamShade.WithAlpha(0.55f), Theme.RadiusMedium);
        window.SceneObject.AddComponent<Mask>();
        ScrollView scroll = window.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = window.Transform;

        var content = new SceneObject("ChallengeList", window.SceneObject);
        // The content hangs from the window's top edge and grows downward as rows are added. Its
        // height of 100 is only a start value, since FitContentHeight below makes the grid set it.
        content.Transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(780f, 100f), new Vector2(0.5f, 1f));
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = RowSize;
        grid.Spacing = new Vector2(0f, RowSpacing);
        grid.FixedColumnCount = 1;
        grid.Padding = new LayoutPadding(0f, 0f, 10f, 10f);
        grid.FitContentHeight = true;
        scroll.Content = content.Transform;
        menu.challengeList = content;
        // The template is a function, not a hidden sample row: each call builds a fresh row under
        // the parent it is given.
        menu.challengeItemTemplate = CreateRow;

        // A child of the window rather than of the content, so the grid does not lay it out as a
        // row and scrolling does not move it.
        TextLabel empty = UIFactory.Text(window.SceneObject, "EmptyChallengeListText", string.Empty, Vector2.Zero, new Vector2(680f, 200f), Theme.Body, Theme.TextOnLightMuted, FontFace.BodySemiBold);
        empty.Wrap = true;
        empty.RaycastTarget = false;
        empty.SceneObject.SetActive(false);
        menu.emptyChallengeListText = empty;
    }

    private static ChallengeInfoPanel BuildPanel(SceneObject card)
    {
        float height = PanelTop - PanelBottom;
        SceneObject panelObject = GameUi.Panel(card, "ChallengeInfoPanel", new Vector2(0f, (PanelTop + PanelBottom) / 2f), new Vector2(800f, height), Theme.DiceFace, Theme.CreamShade, Theme.RadiusMedium);
        ChallengeInfoPanel panel = panelObject.AddComponent<ChallengeInfoPanel>();

        // The side follows from the board's size and both scales, so the frame, the tray and the
        // text column all move with them when one changes.
        float frameSide = PhysicalBoard.DEFAULT_BOARD_SIZE * ChallengeInfoPanel.BoardScale * PhysicalBoard.TrayShare * BoardFrameScale;
        // The frame's left edge stays at -390 + 16 = -374 whatever its side, because half the side
        // is added to reach the centre.
        SceneObject frame = UIFactory.Box(panelObject, "BoardFrame", new Vector2(-390f + 16f + (frameSide / 2f), 0f), new Vector2(frameSide, frameSide));
        Image tray = UIFactory.Panel(frame, "Tray", Vector2.Zero, new Vector2(frameSide, frameSide), Theme.WalnutLight.WithAlpha(0.35f), Theme.RadiusLarge);
        tray.RaycastTarget = false;
        SceneObject holder = UIFactory.Box(frame, "Content", Vector2.Zero, new Vector2(frameSide, frameSide));
        // The shrinking sits on the holder because ChallengeInfoPanel sets the board's own scale
        // to BoardScale whenever it shows it; a factor put on the board would be lost. Together
        // they give 0.375 × 0.7 = 0.2625.
        holder.Transform.LocalScale = new Vector3(BoardFrameScale, BoardFrameScale, 1f);
        PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard(holder);
        board.Transform.Place(Centre, Vector2.Zero, Vector2.Zero);
        board.touchingLettersDisabled = true;
        board.findingWordsDisabled = true;
        panel.board = board;

        // The text column takes what the frame leaves: it starts 16 to the right of the frame and
        // ends at 370. With a side of 300, for example, it would run from -58 to 370, so width is
        // 428 and x is 156.
        float textsLeft = -390f + 32f + frameSide;
        float width = 390f - 20f - textsLeft;
        float x = textsLeft + (width / 2f);
        // The panel is 432 high, so top is 216 - 40 = 176. The lines below are offsets from it,
        // down to -96 for the last one, whose lower edge at -116 stays above the start button's
        // upper edge at -128.
        float top = (height / 2f) - 40f;
        panel.createdTimeText = Label(panelObject, "CreatedTimeText", new Vector2(x, top + 4f), new Vector2(width, 44f), FontFace.BodySemiBold, Theme.TextOnLightMuted, TextAlignment.MiddleLeft);
        panel.fromText = Label(panelObject, "FromText", new Vector2(x, top - 40f), new Vector2(width, 44f), FontFace.BodyBold, Theme.Ink, TextAlignment.MiddleLeft);
        // Narrower by 80 and shifted left by 40, which keeps the left edge in line with the other
        // texts and frees the right end for the marks.
        panel.scoreText = UIFactory.Text(panelObject, "ScoreText", string.Empty, new Vector2(x - 40f, top - 100f), new Vector2(width - 80f, 70f), Theme.Header, Theme.Ink, Theme.DisplayFont, TextAlignment.MiddleLeft);
        panel.scoreText.RaycastTarget = false;
        (panel.completionIndicator, panel.completionOutlineIndicator) = Marks(panelObject, new Vector2(x + (width / 2f) - 30f, top - 100f), 52f);
        panel.winnerText = Label(panelObject, "WinnerText", new Vector2(x, top - 158f), new Vector2(width, 44f), FontFace.BodyBold, Theme.TealDark, TextAlignment.MiddleLeft);
        panel.playerText = Label(panelObject, "PlayerText", new Vector2(x, top - 214f), new Vector2(width, 68f), FontFace.Body, Theme.Ink, TextAlignment.UpperLeft);
        panel.playerText.Wrap = true;
        panel.playerText.FontSize = Theme.Smallest;
        // This line is shared: the players count takes the left half and the ID the right half,
        // each centred a quarter of the width from x.
        panel.playersCompletedText = Label(panelObject, "PlayersCompletedText", new Vector2(x - (width / 4f), top - 272f), new Vector2(width / 2f, 40f), FontFace.BodySemiBold, Theme.TextOnLightMuted, TextAlignment.MiddleLeft);
        panel.boardIDText = Label(panelObject, "BoardIDText", new Vector2(x + (width / 4f), top - 272f), new Vector2(width / 2f, 40f), FontFace.BodySemiBold, Theme.TextOnLightMuted, TextAlignment.MiddleRight);
        panel.startButton = ComponentBuilder.MultiFlipButton(panelObject, "StartButton", new Vector2(x, (-height / 2f) + 50f), new Vector2(width, 76f), ChallengeInfoPanel.StartLabel, ChallengeInfoPanel.ScoresLabel, TileMaterial.Accent);
        // Placed in the frame and not in the scaled holder, so the hint keeps its full text size.
        // Its words come from ChallengeInfoPanel when the board is hidden.
        TextLabel hint = UIFactory.Text(frame, "BoardHint", string.Empty, Vector2.Zero, new Vector2(frameSide - 60f, frameSide - 60f), Theme.Small, Theme.TextOnLightMuted, FontFace.BodySemiBold);
        hint.Wrap = true;
        hint.RaycastTarget = false;
        panel.boardHintText = hint;
        return panel;
    }

    private static TextLabel Label(SceneObject parent, string name, Vector2 at, Vector2 size, FontFace font, Color colour, TextAlignment alignment)
    {
        // Labels are single line and let taps through unless the caller changes that, as
        // BuildPanel does for the list of players.
        TextLabel label = UIFactory.Text(parent, name, string.Empty, at, size, Theme.Small, colour, font, alignment);
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }

    private static SceneObject Badge(SceneObject parent, string name, Vector2 at, Vector2 size, string text, Color fill, Color ink)
    {
        // A corner radius of half the height gives round ends: 22 for a 104 × 44 badge, and a full
        // circle for the 46 × 46 one.
        Image badge = UIFactory.Panel(parent, name, at, size, fill, size.Y / 2f);
        badge.RaycastTarget = false;
        TextLabel label = UIFactory.Text(badge.SceneObject, "Label", text, Vector2.Zero, size, Theme.Smallest, ink, FontFace.BodyBold);
        label.RaycastTarget = false;
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    // A won game: a filled amber star; a finished one not won: its outline.
    private static (SceneObject Won, SceneObject Finished) Marks(SceneObject parent, Vector2 at, float side)
    {
        // Both marks take the same spot, so a caller should switch on one at most. The second is
        // drawn as a ring in the darker amber.
        Image won = UIFactory.Panel(parent, "CompletionIndicator", at, new Vector2(side, side), Theme.Amber);
        won.Painter = new StarPainter();
        won.RaycastTarget = false;
        Image finished = UIFactory.Panel(parent, "CompletionOutlineIndicator", at, new Vector2(side, side), Theme.AmberDark);
        finished.Painter = new RingPainter(5f);
        finished.RaycastTarget = false;
        won.SceneObject.SetActive(false);
        finished.SceneObject.SetActive(false);
        return (won.SceneObject, finished.SceneObject);
    }
}
