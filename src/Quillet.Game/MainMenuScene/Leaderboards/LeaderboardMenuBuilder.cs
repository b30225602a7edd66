/*
 * Assembles the leaderboard overlay object by object and returns its LeaderboardMenu with the
 * fields filled in. Build makes the canvas, card, header and tabs, then BuildRows and
 * BuildHistograms lay two views over the same content area: the scrolling list and the pair of
 * histograms. Row is not called here; it goes to the list as its itemTemplate. Nothing here adds
 * click listeners or loads data, so the menu does nothing until its own Setup has run, which
 * MainMenuController.SetupLeaderboards calls. Positions count from the card's centre, with y
 * growing upwards.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the leaderboards overlay on its own canvas, above the menu's blur and below its dialogs.</summary>
public static class LeaderboardMenuBuilder
{
    /// <summary>
    /// The title, tabs, time navigation and footer are placed from this height, but ContentTop and
    /// ContentBottom are fixed numbers, so a new height needs new values for those two as well.
    /// </summary>
    public static readonly Vector2 CardSize = new(1000f, 1720f);
    /// <summary>
    /// The viewport is 20 wider than a row, 920, and must stay within the inner panel's width of
    /// 964.
    /// </summary>
    public static readonly Vector2 RowSize = new(900f, 104f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The content area under the tabs and the time navigation.
    private const float ContentTop = 390f;
    /// <summary>
    /// The area is 390 + 720 = 1110 high. Its top lies just under the time buttons, whose lower
    /// edge is 842 - 400 - 50 = 392, and its bottom 35 above the footer text, whose upper edge is
    /// -860 + 70 + 35 = -755.
    /// </summary>
    private const float ContentBottom = -720f;

    /// <param name="sortOrder">The overlay canvas's place: above the menu's blur, below its dialogs.</param>
    public static LeaderboardMenu Build(int sortOrder = MainMenuSceneBuilder.LeaderboardOrder, string name = "LeaderboardMenu")
    {
        Canvas canvas = Canvas.Create("LeaderboardCanvas", sortOrder);
        var root = new SceneObject(name, canvas.SceneObject);
        root.Transform.Stretch();
        // Takes every press meant for the menu under the overlay.
        Image catcher = root.AddComponent<Image>();
        catcher.Color = Color.Clear;
        var menu = root.AddComponent<LeaderboardMenu>();

        Image frame = UIFactory.Panel(root, "Card", new Vector2(0f, -10f), CardSize, Theme.Walnut, Theme.RadiusLarge);
        frame.GradientBottom = Theme.WalnutDark;
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Rim;
        frame.ShadowColor = Theme.Shadow;
        frame.ShadowOffset = new Vector2(0f, -20f);
        // 36 less in each direction leaves an 18 wide walnut border all round. Both panels share
        // one centre, so positions on the inner one also hold for the whole card.
        Image inner = UIFactory.Panel(frame.SceneObject, "Inside", Vector2.Zero, CardSize - new Vector2(36f, 36f), Theme.Table, Theme.RadiusLarge - 10f);
        inner.GradientBottom = Theme.TableEdge;
        SceneObject card = inner.SceneObject;

        // The inner panel's upper edge: 1720 / 2 - 18 = 842. The 18 is half of the 36 taken off
        // above, so the two change together.
        float top = (CardSize.Y / 2f) - 18f;
        TextLabel title = UIFactory.Text(card, "Title", "LEADERBOARDS", new Vector2(0f, top - 80f), new Vector2(600f, 100f), Theme.Header + 6f, Theme.Cream, FontFace.Display);
        title.CharacterSpacing = 4f;
        menu.helpButton = RoundButton(card, "HelpButton", "?", new Vector2(-400f, top - 80f));
        menu.exitButton = RoundButton(card, "ExitButton", "×", new Vector2(400f, top - 80f));

        menu.infoText = UIFactory.Text(card, "InfoText", string.Empty, new Vector2(0f, top - 185f), new Vector2(880f, 90f), Theme.Body, Theme.Amber, FontFace.BodySemiBold);
        menu.infoText.Wrap = true;

        var listObject = new SceneObject("LeaderboardList", card);
        listObject.Transform.Stretch();
        ItemList list = listObject.AddComponent<ItemList>();
        string[] tabNames = ["DAILY", "TOP 10%", "TOP SCORES"];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // The centres fall at -310, 0 and 310; with a width of 290 that leaves 20 between
            // neighbours. The order of tabNames sets each tab's index in list.tabs.
            list.tabs.Add(TabButton(listObject, "Tab" + i, tabNames[i], new Vector2(-310f + (310f * i), top - 290f), new Vector2(290f, 96f)));
        }

        // Handed over as a delegate, so the list decides when a tab changes its look while the
        // colours stay here beside TabButton.
        list.tabLook = ChosenLook;
        float navY = top - 400f;
        list.prevTimeButton = RoundButton(listObject, "PrevTime", "‹", new Vector2(-380f, navY));
        list.nextTimeButton = RoundButton(listObject, "NextTime", "›", new Vector2(380f, navY));
        list.timeNavText = UIFactory.Text(listObject, "TimeNavText", string.Empty, new Vector2(0f, navY), new Vector2(560f, 90f), Theme.Header, Theme.Cream, FontFace.Display);

        // Needs both targets: the list gets the parent and template for its rows, the menu gets
        // the viewport and the empty-list text.
        BuildRows(listObject, menu, list);
        BuildHistograms(card, menu);
        menu.leaderboardList = list;

        menu.bottomInfoText = UIFactory.Text(card, "BottomInfoText", string.Empty, new Vector2(0f, -(CardSize.Y / 2f) + 70f), new Vector2(880f, 70f), Theme.Small, Theme.MutedText);
        menu.bottomInfoText.Wrap = true;

        // A child of root and not of the card, so it belongs to the whole overlay and disappears
        // with it when root is switched off.
        menu.leaderboardsHelpMenu = ComponentBuilder.SmartDialogBox(root, "LeaderboardsHelp", "LEADERBOARDS", HelpText, false, "GOT IT");
        if (menu.leaderboardsHelpMenu.infoText is TextLabel help)
        {
            help.FontSize = Theme.Small;
        }

        // The overlay is handed back switched off, once everything under it is built; it stays
        // hidden until something activates root.
        root.SetActive(false);
        return menu;
    }

    /// <summary>What the three boards show, for the help dialog.</summary>
    public const string HelpText =
        "Daily: everyone's score and words on the day's challenge; your bar is red. Top 10%: days this month "
        + "in the daily top tenth. Top scores: the week's best ranked games. A crown marks a past first place.";

    /// <summary>One row: rank, crown, name and info on the left, the score on the right; an amber frame marks your own.</summary>
    public static LeaderboardItem Row(SceneObject parent)
    {
        // Placed at zero because the content's VerticalLayoutGroup gives rows their places.
        SceneObject row = UIFactory.Box(parent, "LeaderboardItem", Vector2.Zero, RowSize);
        var item = row.AddComponent<LeaderboardItem>();
        // Lies behind the body, which is 12 smaller each way, so 6 of amber shows on every side.
        // It is an object of its own so that it can be switched without touching the rest of the
        // row.
        Image frame = UIFactory.Panel(row, "Frame", Vector2.Zero, RowSize, Theme.Amber, Theme.RadiusSmall + 4f);
        frame.RaycastTarget = false;
        item.frame = frame.SceneObject;
        Image body = UIFactory.Panel(row, "Body", Vector2.Zero, RowSize - new Vector2(12f, 12f), Theme.TableRaised, Theme.RadiusSmall);
        body.RaycastTarget = false;
        SceneObject b = body.SceneObject;
        // -450, the row's left edge. From there the rank spans -435 to -345, the crown -336 to
        // -284 and the name -270 to 190; the score, placed from the right edge, spans 210 to 430.
        // Widening one part means moving its neighbours.
        float left = -RowSize.X / 2f;
        item.rankingText = Label(b, "Rank", new Vector2(left + 60f, 0f), new Vector2(90f, 80f), Theme.Header - 4f, Theme.Cream, FontFace.Display, TextAlignment.MiddleCenter);
        Image crown = UIFactory.Panel(b, "Crown", new Vector2(left + 140f, 4f), new Vector2(52f, 40f), Theme.Amber);
        crown.Painter = new CrownPainter();
        crown.RaycastTarget = false;
        item.crown = crown.SceneObject;
        item.mainText = Label(b, "Name", new Vector2(left + 180f + 230f, 17f), new Vector2(460f, 50f), Theme.Body, Theme.TextOnDark, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        item.infoText = Label(b, "Info", new Vector2(left + 180f + 230f, -24f), new Vector2(460f, 36f), Theme.Smallest, Theme.MutedText, FontFace.Body, TextAlignment.MiddleLeft);
        // The same 17 as the name's y above; keep the two equal.
        item.nameRaise = 17f;
        item.scoreText = Label(b, "Score", new Vector2((RowSize.X / 2f) - 130f, 0f), new Vector2(220f, 80f), Theme.Header, Theme.Amber, FontFace.Display, TextAlignment.MiddleRight);
        // Stays last, when the item's fields have been filled.
        item.Clear();
        return item;
    }

    private static void BuildRows(SceneObject listObject, LeaderboardMenu menu, ItemList list)
    {
        var viewport = new SceneObject("ListView", listObject);
        // Centred at (390 - 720) / 2 = -165 with a height of 1110, which covers the content area
        // exactly.
        viewport.Transform.Place(Centre, new Vector2(0f, (ContentTop + ContentBottom) / 2f), new Vector2(RowSize.X + 20f, ContentTop - ContentBottom));
        viewport.AddComponent<Mask>();
        // A row's frame, body, crown and labels have RaycastTarget off, so this clear image is
        // what a press on the list meets, on the same object as the ScrollView.
        Image catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Transform;
        var content = new SceneObject("Content", viewport);
        // Hung by its top edge from the top of the viewport, so it grows downwards as rows are
        // added. The height of 100 is only a start, since FitContentHeight replaces it.
        content.Transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowSize.X + 20f, 100f), new Vector2(0.5f, 1f));
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        // 10 at each side of the 920 wide content leaves 900, the width of a row.
        layout.Padding = new LayoutPadding(10, 10, 6, 10);
        layout.FitContentHeight = true;
        scroll.Content = content.Transform;
        list.contentParent = content;
        // A child of the viewport and not of the content, so it neither scrolls nor takes a place
        // among the rows.
        menu.emptyListText = UIFactory.Text(viewport, "EmptyList", string.Empty, new Vector2(0f, 200f), new Vector2(820f, 160f), Theme.Body, Theme.MutedText, FontFace.BodySemiBold);
        menu.emptyListText.Wrap = true;
        menu.emptyListText.RaycastTarget = false;
        list.itemTemplate = Row;
        // The viewport alone, not listObject: switching it off leaves the board tabs and the time
        // navigation in view.
        menu.listView = viewport;
    }

    private static void BuildHistograms(SceneObject card, LeaderboardMenu menu)
    {
        var view = new SceneObject("HistogramView", card);
        view.Transform.Stretch();
        // Pairs button and content by index, so the scores and words must be added to both lists
        // in the same order.
        TabHolder tabs = view.AddComponent<TabHolder>();
        tabs.tabButtons.Add(TabButton(view, "ScoresTab", "SCORES", new Vector2(-160f, ContentTop - 45f), new Vector2(300f, 80f)));
        tabs.tabButtons.Add(TabButton(view, "WordsTab", "WORDS", new Vector2(160f, ContentTop - 45f), new Vector2(300f, 80f)));
        // 390 - 110 + 720 = 1000, which puts the histograms' upper edge at 280, 25 below the two
        // tabs. Both get the same place because TabHolder shows one at a time.
        float height = ContentTop - 110f - ContentBottom;
        Vector2 position = new(0f, ContentBottom + (height / 2f));
        tabs.tabContents.Add(ComponentBuilder.Histogram(view, "ScoreHistogram", position, new Vector2(920f, height)).SceneObject);
        tabs.tabContents.Add(ComponentBuilder.Histogram(view, "WordHistogram", position, new Vector2(920f, height)).SceneObject);
        menu.histogramTabs = tabs;
        menu.histogramView = view;
    }

    private static Button TabButton(SceneObject parent, string name, string text, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Place(Centre, position, size);
        // Slightly less than half the height, so the ends are not quite full half circles: 40 for
        // a tab 96 high.
        Image face = obj.AddComponent<Image>().Rounded(size.Y / 2.4f);
        // These colours and the cream label match what ChosenLook gives an unchosen tab. The
        // histogram tabs start with them too, but TabHolder then marks the choice by font and
        // fading instead.
        face.Color = Theme.WalnutLight;
        face.GradientBottom = Theme.Walnut;
        face.OutlineWidth = 3f;
        face.OutlineColor = Theme.Rim.WithAlpha(0.6f);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel label = GameUi.Text(obj, "Text", text, FontFace.BodyBold, Theme.Small, Theme.Cream);
        label.Transform.Stretch(10, 10, 0, 0);
        return button;
    }

    // The chosen tab is amber with dark ink, the others walnut with cream.
    private static void ChosenLook(Button tab, bool chosen)
    {
        // A tab without an Image face or without a label just skips that half of the look.
        if (tab.TargetGraphic is Image face)
        {
            face.Color = chosen ? Theme.Amber : Theme.WalnutLight;
            face.GradientBottom = chosen ? Theme.AmberDark : Theme.Walnut;
        }

        if (tab.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.Color = chosen ? Theme.Ink : Theme.Cream;
        }
    }

    private static Button RoundButton(SceneObject parent, string name, string glyph, Vector2 position)
    {
        Button button = UIFactory.Button(parent, name, glyph, position, new Vector2(100f, 100f), Theme.WalnutLight, Theme.Cream);
        if (button.SceneObject.GetComponent<Image>() is { } face)
        {
            // Round only because the button above is square, 100 by 100.
            face.Shape = ImageShape.Circle;
            face.OutlineWidth = 3f;
            face.OutlineColor = Theme.Rim;
        }

        if (button.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.FontSize = Theme.Header;
            label.Font = FontFace.Display;
        }

        return button;
    }

    private static TextLabel Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, Color colour, FontFace font, TextAlignment alignment)
    {
        TextLabel label = UIFactory.Text(parent, name, string.Empty, position, size, fontSize, colour, font, alignment);
        // With wrapping off, a long name stays on its single line instead of running into the info
        // line below.
        label.Wrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
