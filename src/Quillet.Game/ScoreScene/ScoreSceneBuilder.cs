/*
 * Assembles the results screen in code. Build makes the camera, the canvas and the board object,
 * and its helpers add header, tabs, list panel and drawer, storing in ScoreView the parts that the
 * view later fills. Callbacks then tie the pieces together: the drawer's opening and the banner's
 * arrival both move the list's edges, through one shared local that holds the list's top. Order
 * counts, because the list panel and the buttons must exist before the drawer's callback is
 * attached.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the "ScoreScreen" scene: header, tabs, the list or the overview, buttons and the board drawer.</summary>
public sealed class ScoreSceneBuilder : ISceneBuilder
{
    public const string SceneName = "ScoreScreen";
    public const string MoveAwayState = "score_board_move_away";

    /// <summary>Scale of the played board in the drawer.</summary>
    public const float DrawerBoardScale = 0.34f;

    // Layout on the 1080 x 1920 canvas, from its centre.
    private const float ListTop = 560f;
    /// <summary>
    /// Leaves 30 between the list and the closed buttons, whose top edge is at -632 + 62 = -570.
    /// The drawer's callback adds the same lift to both, so this gap holds while the drawer moves.
    /// </summary>
    private const float ListBottomClosed = -540f;
    private const float ButtonsClosedY = -632f;
    private const float ButtonHalfHeight = 62f;
    private const float ButtonGap = 14f;
    private const float HandleHeight = 96f;

    // The banner's height and the gap under it.
    private const float BannerSpace = HouseBannerHeight + 16f;
    private const float HouseBannerHeight = 150f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();
        SceneBackdrop.Create(null);
        new SceneObject("StyleProvider").AddComponent<StyleProvider>();

        Canvas canvas = Canvas.Create("ScoreCanvas");
        SceneObject root = canvas.SceneObject;

        var board = new SceneObject("ScoreBoard", root);
        board.Transform.Stretch();
        CanvasGroup group = board.AddComponent<CanvasGroup>();
        ScoreView view = board.AddComponent<ScoreView>();
        // ScoreView.PlayEntrance looks for the CanvasGroup on this very object; without the group
        // it returns and the screen opens with no entrance.
        view.mainScoreCanvas = board;
        view.scoreBoardOffsetAnimator = MoveAway(board, group);

        BuildHeader(board, view);
        BuildTabs(board, view);
        BuildList(board, view);
        var actions = new SceneObject("Actions", board);
        actions.Transform.Place(Centre, new Vector2(0, ButtonsClosedY), new Vector2(980, 124));
        // The two centres mirror each other at -245 and 245, which leaves 20 between the buttons.
        // ScoreView.ShowNewGameButton relies on this: it finds the continue button's place by
        // negating the X of this one.
        view.newGameButton = GameUi.TextButton(actions, "NewGameButton", ScoreController.StartNewGameText, new Vector2(-245, 0), new Vector2(470, 124), false);
        view.continueButton = GameUi.TextButton(actions, "ContinueButton", "CONTINUE", new Vector2(245, 0), new Vector2(470, 124), true);

        // The drawer hangs on the canvas root and not on the board, so the move-away state, which
        // shifts and fades the board, does not touch it.
        SlidePanel drawer = BuildDrawer(root);

        // The open drawer takes the bottom of the screen: the buttons ride up above its handle and the
        // list ends above them, so the board, the buttons and the list all stay in view.
        Transform list = board.Transform.Find("ListPanel")!;
        Transform buttons = actions.Transform;
        // A captured local instead of the constant: the banner's callback lowers it later, and the
        // drawer's callback reads whatever value it has by then.
        float listTop = ListTop;
        drawer.onOpenAmountChanged = amount =>
        {
            // The buttons end just above the handle's top edge, wherever the drawer stops.
            float handleTopClosed = (-Geometry.CanvasHeight / 2f) + HandleHeight;
            // With the gap, the closed buttons need room down to -632 - 62 - 14 = -708, and the
            // closed handle ends at -960 + 96 = -864, so 156 of the drawer's travel needs no lift.
            // A travel of 600 lifts the buttons by 444 when fully open, and by 222 at half. Max
            // keeps a travel below 156 from pushing them down.
            float lift = amount * Math.Max(0f, drawer.moveDist - (ButtonsClosedY - ButtonHalfHeight - ButtonGap - handleTopClosed));
            buttons.AnchoredPosition = new Vector2(0, ButtonsClosedY + lift);
            float bottom = ListBottomClosed + lift;
            // Place takes a centre and a size, so the two edges are converted: a top of 560 and a
            // bottom of -540 give a centre of 10 and a height of 1100.
            list.Place(Centre, new Vector2(0, (listTop + bottom) / 2), new Vector2(980, listTop - bottom));
        };

        var controllerObject = new SceneObject("ScoreController");
        ScoreController controller = controllerObject.AddComponent<ScoreController>();
        controller.view = view;
        controller.slidePanel = drawer;

        // The house banner takes the top of the list's place, under the tabs; the list gives way.
        var bannerArea = new SceneObject("BannerArea", board);
        // Covers 560 down to 394, the strip that the list gives up. The area exists from the
        // start, but the list keeps its full height until onBannerShown runs.
        bannerArea.Transform.Place(Centre, new Vector2(0, ListTop - (BannerSpace / 2)), new Vector2(980, BannerSpace));
        BannerAdScript banner = bannerArea.AddComponent<BannerAdScript>();
        // The service gets a function for the placement, not a finished banner, so the clock is
        // read when that function is called.
        banner.ads = new HouseAdService(bannerArea, new Dictionary<string, Func<SceneObject, HouseBanner>>
        {
            [AdSettings.ScoreBannerPlacement] = parent => HouseBanner.DailyChallenge(parent, Quillet.Core.Clock.Current.Now),
        });
        banner.onBannerShown = () =>
        {
            // Moves the list's top from 560 to 394. Changing the local moves nothing by itself, so
            // the drawer's callback is then run with the present opening, which lays the list out
            // again even if the drawer stands still.
            listTop = ListTop - BannerSpace;
            drawer.onOpenAmountChanged?.Invoke(drawer.OpenAmount);
        };
        banner.onBannerClicked = () =>
        {
            // The request is made before the controller's continue handler runs, so it is already
            // in place when that handler acts.
            MenuRequests.RequestDailyScreen();
            controller.OnContinueButtonClicked();
        };
    }

    private static Animator MoveAway(SceneObject board, CanvasGroup group)
    {
        Animator animator = board.AddComponent<Animator>();
        animator.ControllerName = "score_board";
        Transform t = board.Transform;
        // The idle state has no update function, so it leaves position and alpha alone and
        // ScoreView.PlayEntrance can drive both while the board rests in it.
        animator.AddState("idle", 1f, null, loop: true);
        animator.AddState(MoveAwayState, 0.45f, n =>
        {
            // Squaring makes the exit start slowly and speed up: at n = 0.5 the board is 65 down
            // with an alpha of 0.75, and at n = 1 it is 260 down and invisible.
            float e = n * n;
            t.AnchoredPosition = new Vector2(0, -260 * e);
            group.Alpha = 1 - e;
        });
        animator.DefaultState = "idle";
        return animator;
    }

    /// <summary>
    /// Positions are offsets from the header's centre, so x runs from -490 to 490. The score plate
    /// ends at -242, and the title, the count line and the filing line share the space to its
    /// right. Labels that start empty are filled by ScoreView.
    /// </summary>
    private static void BuildHeader(SceneObject board, ScoreView view)
    {
        SceneObject header = GameUi.Panel(board, "Header", new Vector2(0, 800), new Vector2(980, 220), Theme.WalnutLight, Theme.Walnut);
        view.topInfo = new SceneObject("TopInfo", header);

        // The player's score first, large, on a plate of its own.
        SceneObject plate = GameUi.Panel(header, "ScorePlate", new Vector2(-358, 0), new Vector2(232, 180), Theme.WalnutDark, Theme.Ink.WithAlpha(0.9f), 30);
        view.playerScoreText = GameUi.Text(plate, "PlayerScore", "0", FontFace.Display, Theme.Title, Theme.Amber);
        view.playerScoreText.Transform.Place(Centre, new Vector2(0, 18), new Vector2(220, 110));
        TextLabel points = GameUi.Text(plate, "PointsCaption", "POINTS", FontFace.BodyBold, 28, Theme.Cream.WithAlpha(0.8f));
        points.Transform.Place(Centre, new Vector2(0, -56), new Vector2(220, 36));
        points.CharacterSpacing = 4;

        view.headerText = GameUi.Text(header, "HeaderText", string.Empty, FontFace.Display, Theme.Header, Theme.TextOnDark);
        view.headerText.Transform.Place(Centre, new Vector2(110, 52), new Vector2(700, 84));
        view.headerText.CharacterSpacing = 3;

        view.wordCountText = GameUi.Text(header, "WordCount", string.Empty, FontFace.BodySemiBold, Theme.Small, Theme.Cream);
        view.wordCountText.Transform.Place(Centre, new Vector2(-120, -16), new Vector2(220, 44));
        view.wordCountText.Alignment = TextAlignment.MiddleLeft;
        view.seedText = GameUi.Text(header, "Seed", string.Empty, FontFace.Body, Theme.Small, Theme.Cream.WithAlpha(0.75f));
        view.seedText.Transform.Place(Centre, new Vector2(140, -16), new Vector2(300, 44));
        view.scoreTotalText = GameUi.Text(header, "Total", string.Empty, FontFace.BodySemiBold, Theme.Small, Theme.Amber);
        view.scoreTotalText.Transform.Place(Centre, new Vector2(370, -16), new Vector2(200, 44));
        view.scoreTotalText.Alignment = TextAlignment.MiddleRight;

        view.filingStatusText = GameUi.Text(header, "FilingStatus", string.Empty, FontFace.Body, 28, Theme.Cream.WithAlpha(0.85f));
        view.filingStatusText.Transform.Place(Centre, new Vector2(110, -70), new Vector2(700, 60));
        view.filingStatusText.Wrap = true;
        // Hidden until ScoreView.SetFilingStatus gets a text; null or an empty string hides it
        // again.
        view.filingStatusText.SceneObject.SetActive(false);

        var back = new SceneObject("BackButton", header);
        back.Transform.Place(Centre, new Vector2(-170, 52), new Vector2(84, 84));
        view.wordListBackButton = GameUi.IconButton(back, "Back", new BackIconPainter(), Theme.Walnut, Theme.WalnutDark, Theme.Cream);
        // The view needs both references: the button for clicks and interactivity, the holder to
        // show or hide the whole control.
        view.wordListBackButtonObject = back;
    }

    /// <summary>
    /// The field names and the captions differ: boardInfoViewButton is the HIGH SCORES tab and
    /// statisticsViewButton is the OVERVIEW tab. Go by the field when wiring handlers and by the
    /// caption when reading the screen.
    /// </summary>
    private static void BuildTabs(SceneObject board, ScoreView view)
    {
        var row = new SceneObject("Tabs", board);
        row.Transform.Place(Centre, new Vector2(0, 634), new Vector2(980, 88));
        view.rankingsViewButton = Tab(row, "RankingsTab", "WORDS");
        view.bestWordsViewButton = Tab(row, "AllWordsTab", "ALL WORDS");
        view.boardInfoViewButton = Tab(row, "HighScoresTab", "HIGH SCORES");
        view.statisticsViewButton = Tab(row, "OverviewTab", "OVERVIEW");
        ToggleButton[] tabs = [view.rankingsViewButton, view.bestWordsViewButton, view.boardInfoViewButton, view.statisticsViewButton];
        // ScoreView calls this once a challenge is set and again when it turns on a further tab.
        // Hidden tabs take no space, so the visible ones must be measured anew.
        view.tabsChanged = () =>
        {
            if (view.currentChallenge != null)
            {
                // With one player the first tab leads straight to that player's words and there is
                // no ranking to open, so the caption changes with the player count.
                SetTabLabel(view.rankingsViewButton, view.currentChallenge.GetUserCount() == 1 ? "YOUR WORDS" : "RANKINGS");
            }

            var shown = tabs.Where(t => t.SceneObject.ActiveSelf).ToList();
            const float gap = 14f;
            // Two visible tabs get (980 - 14) / 2 = 483 each, centred at -248.5 and 248.5; four
            // get 234.5 each. Max avoids a division by zero when none is visible.
            float width = (980f - (gap * (shown.Count - 1))) / Math.Max(1, shown.Count);
            for (int i = 0; i < shown.Count; i++)
            {
                float x = -490f + (width / 2) + (i * (width + gap));
                shown[i].Transform.Place(Centre, new Vector2(x, 0), new Vector2(width, 88));
            }
        };
    }

    /// <summary>
    /// A tab has an Up and a Down face, each with its own label. Both must change, or the old
    /// caption would come back when the tab switches faces.
    /// </summary>
    private static void SetTabLabel(ToggleButton tab, string text)
    {
        foreach (TextGraphic label in tab.SceneObject.GetComponentsInChildren<TextGraphic>(true))
        {
            label.Text = text;
        }
    }

    private static ToggleButton Tab(SceneObject row, string name, string text)
    {
        var holder = new SceneObject(name, row);
        // This place and width are provisional: tabsChanged overwrites them for the tabs that are
        // visible.
        holder.Transform.Place(Centre, Vector2.Zero, new Vector2(230, 88));
        ToggleButton toggle = holder.AddComponent<ToggleButton>();
        toggle.up = TabFace(holder, "Up", text, Theme.Walnut, Theme.WalnutDark, Theme.Cream);
        toggle.down = TabFace(holder, "Down", text, Theme.Amber, Theme.AmberDark, Theme.TextOnLight);
        return toggle;
    }

    /// <summary>
    /// Makes one face as a complete button. Tab calls it twice with different colours and hands
    /// both results to the ToggleButton.
    /// </summary>
    private static Button TabFace(SceneObject holder, string name, string text, Color top, Color bottom, Color ink)
    {
        var obj = new SceneObject(name, holder);
        obj.Transform.Stretch();
        Image face = obj.AddComponent<Image>().Rounded(30);
        face.Color = top;
        face.GradientBottom = bottom;
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0, -6);
        Button button = obj.AddComponent<Button>();
        button.TargetGraphic = face;
        TextLabel label = GameUi.Text(obj, "Text", text, FontFace.BodyBold, Theme.Small, ink);
        label.Transform.Stretch(8, 8, 0, 0);
        return button;
    }

    /// <summary>
    /// The scrolling list, the empty-list text, the gloss bar and the overview page share this one
    /// panel, and ScoreView decides which of them shows. All but the list start hidden.
    /// </summary>
    private static void BuildList(SceneObject board, ScoreView view)
    {
        // Build looks this panel up by name for the drawer's callback, so the name must stay the
        // same in both places.
        SceneObject panel = GameUi.Panel(board, "ListPanel", new Vector2(0, (ListTop + ListBottomClosed) / 2), new Vector2(980, ListTop - ListBottomClosed), Theme.Cream, Theme.CreamShade);

        var viewport = new SceneObject("Viewport", panel);
        viewport.Transform.Stretch(24, 24, 24, 24);
        viewport.AddComponent<Mask>();
        // Something must catch the pointer between rows so that the list drags anywhere.
        Image catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Transform;

        var content = new SceneObject("Content", viewport);
        // Anchor and pivot are both at the top edge, so the content grows downwards when the grid
        // fits its height to the rows. The width of 932 is the panel's 980 less the viewport's two
        // insets of 24.
        content.Transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(932, 100), new Vector2(0.5f, 1f));
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>();
        // Two cells of 452 and the gap of 16 take 920 of the 932 available, which gives words two
        // columns. ScoreView switches to cells 916 wide for rankings and high scores, so those get
        // a line each.
        grid.CellSize = view.cellSizeDouble;
        grid.Spacing = new Vector2(16, 12);
        grid.Padding = new LayoutPadding(0, 0, 4, 8);
        grid.FitContentHeight = true;
        scroll.Content = content.Transform;

        view.scrollRect = scroll;
        view.gridLayoutGroup = grid;
        // This object must hold nothing but rows, because ScoreView.Row treats a child's index as
        // the row's index. Other parts, such as the empty-list text, belong on the panel.
        view.scoreList = content;
        view.scoreItemTemplate = ScoreRow.Create;

        view.emptyListText = GameUi.Text(panel, "EmptyList", string.Empty, FontFace.BodySemiBold, Theme.Body, Theme.TextOnLightMuted);
        view.emptyListText.Transform.Place(Centre, new Vector2(0, 200), new Vector2(860, 200));
        view.emptyListText.Wrap = true;
        view.emptyListText.SceneObject.SetActive(false);

        // The selected word's meaning, at the list's foot; the list gives way while it shows.
        SceneObject gloss = GameUi.Panel(panel, "GlossBar", Vector2.Zero, Vector2.Zero, Theme.CreamShade, Theme.Walnut.WithAlpha(0.35f), 18);
        // The bar reaches from 20 to 20 + 194 = 214 above the panel's foot. ScoreView.ShowGloss
        // raises the viewport's foot to 234, which leaves 20 between the two.
        gloss.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(932, ScoreView.GlossBarHeight - 16), new Vector2(0.5f, 0f));
        view.glossText = GameUi.Text(gloss, "GlossText", string.Empty, FontFace.Body, Theme.Small, Theme.TextOnLight);
        view.glossText.Transform.Stretch(24, 24, 14, 14);
        view.glossText.Wrap = true;
        view.glossText.Alignment = TextAlignment.MiddleLeft;
        // ShowGloss wraps the word in bold tags, which would show as plain characters without
        // this.
        view.glossText.RichText = true;
        view.glossBar = gloss;
        view.listViewport = viewport.Transform;
        gloss.SetActive(false);

        view.statisticsPage = StatisticsPageBuilder.Build(panel);
        view.statisticsPage.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes a drawer whose handle stays at the screen's foot while the body with the board hangs
    /// below, out of sight until it is opened. SlidePanel gets its margin, board, scale and button
    /// here; Build later reads its travel to keep the buttons clear of the handle.
    /// </summary>
    private static SlidePanel BuildDrawer(SceneObject root)
    {
        var drawer = new SceneObject("Drawer", root);
        drawer.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(760, 120), new Vector2(0.5f, 0f));
        SlidePanel panel = drawer.AddComponent<SlidePanel>();

        // The body is 40 wider than the tray and starts 20 under the handle's foot: this travel
        // leaves 24 between the open tray and the screen's edge.
        panel.bottomMargin = 44f;

        // The body hangs below the handle, off screen until the drawer slides up.
        var body = new SceneObject("Body", drawer);
        // The size of the board's tray at drawer scale plus 20 on either side, so the body follows
        // a change of DrawerBoardScale.
        float side = (PhysicalBoard.DEFAULT_BOARD_SIZE * DrawerBoardScale * PhysicalBoard.TrayShare) + 40;
        // Hung by its top edge 20 above the drawer's foot, so body and handle overlap and no gap
        // opens between them.
        body.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(side, side), new Vector2(0.5f, 1f));
        Image bodyImage = body.AddComponent<Image>().Rounded(Theme.RadiusLarge);
        bodyImage.Color = Theme.WalnutLight;
        bodyImage.GradientBottom = Theme.WalnutDark;
        bodyImage.ShadowColor = Theme.Shadow;

        PhysicalBoard boardOnShow = PhysicalBoard.CreateNewPhyscialBoard(body);
        boardOnShow.Transform.Place(Centre, new Vector2(0, 14), Vector2.Zero);
        panel.board = boardOnShow;
        panel.boardScale = DrawerBoardScale;

        var handle = new SceneObject("Handle", drawer);
        // Build uses the same HandleHeight to work out where the handle's top edge is. A separate
        // number here would let the buttons collide with the handle.
        handle.Transform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(360, HandleHeight), new Vector2(0.5f, 0f));
        Image handleImage = handle.AddComponent<Image>().Rounded(32);
        handleImage.Color = Theme.WalnutLight;
        handleImage.GradientBottom = Theme.Walnut;
        handleImage.ShadowColor = Theme.Shadow;
        handleImage.ShadowOffset = new Vector2(0, 6);
        panel.slideButton = handle.AddComponent<Button>();
        TextLabel label = GameUi.Text(handle, "Text", "THE BOARD", FontFace.BodyBold, Theme.Small, Theme.Cream);
        label.Transform.Stretch(0, 0, 0, 18);
        label.CharacterSpacing = 3;
        var grip = new SceneObject("Grip", handle);
        grip.Transform.Place(new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(80, 8));
        Image gripImage = grip.AddComponent<Image>().Rounded(4);
        gripImage.Color = Theme.Cream.WithAlpha(0.6f);
        // The grip lies over the handle, so it must let presses through to the handle's button.
        gripImage.RaycastTarget = false;
        return panel;
    }
}
