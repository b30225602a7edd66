/*
 * Builds the menu's object tree in code and wires the references between its objects. BuildSteps
 * is an iterator: at each yield it hands back a rising fraction, and the work after that yield
 * runs only when the caller asks for the next step. The private helpers return little; they fill
 * fields on the shared MenuView, MenuAnimationManager and MainMenuController, so the order of
 * calls matters. Cameras come first because the world canvases are created against them, the
 * inside screens come before the dialogs that link to their scripts, and the splash and login
 * button close the run.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Builds the "MainMenu" scene: the table and the walnut box with its cameras, the front tiles, the
/// glass lid, the screens inside the box, the dialogs and the splash card. A background load builds
/// it over a few frames, so the scene before it keeps drawing.
/// </summary>
public sealed class MainMenuSceneBuilder : IStepwiseSceneBuilder
{
    public const string SceneName = "MainMenu";

    // Canvas sort orders, bottom to top.
    public const int FrontOrder = 5;
    public const int BlurOrder = 30;
    /// <summary>
    /// At 35 the leaderboard sits over the blur panel at 30 and under the dialogs at 40, so a
    /// dialog can still cover it.
    /// </summary>
    public const int LeaderboardOrder = 35;
    public const int DialogOrder = 40;
    /// <summary>
    /// Highest of these orders, so the black used between screens covers the front overlay, the
    /// leaderboard and the dialogs too.
    /// </summary>
    public const int BlockerOrder = 50;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public string Name => SceneName;

    /// <summary>
    /// The fractions are 0.2, 0.4, 0.6 and 0.8. The caller must run the iterator to its end: the
    /// blocker, the splash screen and the controller's login button are made only after the 0.8 is
    /// taken.
    /// </summary>
    public IEnumerable<object?> BuildSteps(Scene scene)
    {
        new SceneObject("StyleProvider").AddComponent<StyleProvider>();
        Cameras cameras = BuildCameras();
        BoxArt.Table();
        BoxArt.Body();
        BoxArt.Inside();
        // The halves are kept in locals because the animation manager that needs them is made in
        // the next step; an iterator's locals survive the yield.
        SceneObject leftFront = BoxArt.Half(left: true);
        SceneObject rightFront = BoxArt.Half(left: false);
        yield return 0.2f;

        var manager = new SceneObject("MenuManager") { Tag = MainMenuController.ManagerTag };
        MenuView view = manager.AddComponent<MenuView>();
        MenuAnimationManager animation = manager.AddComponent<MenuAnimationManager>();
        // Only this direction is linked here. The manager's own view field is filled by its Setup,
        // and until then PlayMenuToMenuNew can't recognise the main screen, so it fades through
        // black without moving the box.
        view.animationManager = animation;
        animation.cameraRig = cameras.Rig;
        animation.mainCamera = cameras.Main;
        animation.insideCamera = cameras.Inside;
        animation.backgroundCamera = cameras.Background;
        animation.boxOverlayCamera = cameras.Overlay;
        // The half cameras go in as scene objects because the manager slides their transforms; the
        // cameras above are kept as Camera, and their scalers are looked up when a zoom starts.
        animation.boxLeftCameraObject = cameras.Left.SceneObject;
        animation.boxRightCameraObject = cameras.Right.SceneObject;
        animation.boxLeftFrontObject = leftFront;
        animation.boxRightFrontObject = rightFront;

        // Has to run before BuildDialogs and the login button line, which read the submenu scripts
        // set here. Both pass over a null script quietly, so a wrong order would leave links
        // missing without an error.
        BuildInside(view, cameras.Inside);
        yield return 0.4f;
        BuildFront(view, animation, cameras);
        BuildGlass(animation, cameras.Overlay);
        BuildMainScreen(view, cameras.Main);
        yield return 0.6f;

        Canvas blurCanvas = Canvas.Create("MenuBlurCanvas", BlurOrder);
        view.blurPanel = ComponentBuilder.BlurPanel(blurCanvas.SceneObject);
        // Starts hidden; the panel exists from the beginning so that showing it needs no building.
        view.blurPanel.SceneObject.SetActive(false);

        Canvas dialogCanvas = Canvas.Create("MenuDialogCanvas", DialogOrder);
        view.dialogLayer = dialogCanvas.SceneObject;
        MainMenuController controller = new SceneObject("MainMenuController").AddComponent<MainMenuController>();
        controller.view = view;
        BuildDialogs(view, controller, dialogCanvas.SceneObject);
        yield return 0.8f;

        Canvas blockerCanvas = Canvas.Create("MenuBlockerCanvas", BlockerOrder);
        Image blocker = UIFactory.Panel(blockerCanvas.SceneObject, "MenuBlocker", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight), Color.Black);
        // The scene starts fully black. PlayInitialAnimations fades from the blocker's current
        // alpha down to 0, which is what reveals the menu.
        blocker.Alpha = 1f;
        animation.menuBlockerImage = blocker;
        animation.screenEffects = new SceneObject("ScreenEffects", blockerCanvas.SceneObject);
        animation.screenEffects.SetActive(false);

        controller.splashScreen = SplashScreenBuilder.Build();
        // Stays null when there is no account script; otherwise it is the same button the account
        // screen shows, not a second one.
        controller.loginButton = view.accountMenuScript?.loginButton;
    }

    /// <summary>
    /// Carries the rig and its six cameras between the build helpers. The rig is the parent of all
    /// six, so moving or rolling it moves every view together.
    /// </summary>
    private sealed record Cameras(SceneObject Rig, Camera Background, Camera Main, Camera Inside, Camera Left, Camera Right, Camera Overlay);

    /// <summary>
    /// Depth runs from 0 to 5, back to front: table, box body, inside, left half, right half,
    /// overlay. The inside is therefore hidden by the halves until they slide away, and the glass
    /// lies over both.
    /// </summary>
    private static Cameras BuildCameras()
    {
        var rig = new SceneObject("CameraRig");
        Camera background = MakeCamera(rig, "BackgroundCamera", 0, BoxLayout.BackgroundLayer);
        background.ClearColor = Theme.TableEdge;
        Camera main = MakeCamera(rig, "Main Camera", 1, BoxLayout.BodyLayer);
        main.SceneObject.Tag = Camera.MainCameraTag;
        Camera inside = MakeCamera(rig, "BoxInsideCamera", 2, BoxLayout.InsideLayer);
        // MenuAnimationManager finds the inside camera's scaler by this tag. Without it the zoom
        // is skipped, though the box still opens.
        inside.SceneObject.Tag = MenuAnimationManager.InsideCameraTag;
        Camera left = MakeCamera(rig, "BoxLeftCamera", 3, BoxLayout.LeftLayer);
        Camera right = MakeCamera(rig, "BoxRightCamera", 4, BoxLayout.RightLayer);
        Camera overlay = MakeCamera(rig, "BoxOverlayCamera", 5, BoxLayout.OverlayLayer);
        return new Cameras(rig, background, main, inside, left, right, overlay);
    }

    /// <summary>
    /// Each camera sees a single layer, so one camera can be moved without disturbing what the
    /// others show. That is how a box half slides: its camera moves and the half itself stays put.
    /// </summary>
    private static Camera MakeCamera(SceneObject rig, string name, int depth, string layer)
    {
        var obj = new SceneObject(name, rig);
        Camera camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingLayers = [layer];
        // The zoom animations work by changing this scaler's modifier; a camera without one is
        // left out of them.
        obj.AddComponent<CameraScaler>();
        return camera;
    }

    /// <summary>
    /// Every submenu follows the same pattern: create the screen with its title, let its builder
    /// fill it, then store both the script and the Root. The script carries the behaviour, and the
    /// Root is the object that screen changes switch on and off.
    /// </summary>
    private static void BuildInside(MenuView view, Camera insideCamera)
    {
        // Drawn by the inside camera: the screens zoom with it as the box opens.
        Canvas inside = Canvas.CreateWorld(insideCamera, "BoxInsideCanvas");
        SceneObject root = inside.SceneObject;
        view.backAreas = MenuScreensBuilder.BackAreas(root);
        var screens = new MenuScreensBuilder(root);

        SubmenuScreen setup = screens.Create("SetupScreen", SetupMenu.Title);
        view.setupMenuScript = SetupMenu.Build(setup);
        view.setupScreen = setup.Root;

        SubmenuScreen challenge = screens.Create("ChallengeScreen", ChallengeMenu.Title);
        view.challengeMenuScript = ChallengeMenu.Build(challenge);
        view.challengeScreen = challenge.Root;

        SubmenuScreen daily = screens.Create("DailyScreen", DailyMenu.Title);
        view.dailyMenuScript = DailyMenu.Build(daily);
        view.dailyScreen = daily.Root;

        SubmenuScreen account = screens.Create("AccountScreen", AccountMenu.Title);
        view.accountMenuScript = AccountMenuBuilder.Build(account);
        view.accountScreen = account.Root;

        SubmenuScreen options = screens.Create("OptionsScreen", OptionsMenu.Title);
        view.optionsMenuScript = OptionsMenuBuilder.Build(options);
        view.optionsScreen = options.Root;
    }

    /// <summary>
    /// Shares out the parts of the box front: the buttons go to the view, which reacts to presses,
    /// and the two UI roots go to the animation manager, which hides them once the box is open. The
    /// daily label goes to both, because the manager fades it while the halves slide.
    /// </summary>
    private static void BuildFront(MenuView view, MenuAnimationManager animation, Cameras cameras)
    {
        BoxFrontBuilder.Parts parts = BoxFrontBuilder.Build(cameras.Left, cameras.Right);
        view.fronBoxButtonsParent = parts.ButtonsParent;
        view.setupMenuButton = parts.Setup;
        view.challengeMenuButton = parts.Challenges;
        view.optionsMenuButton = parts.Options;
        view.accountMenuButton = parts.Account;
        view.dailyMenuButton = parts.Daily;
        view.dailyButtonText = parts.DailyDay;
        animation.leftBoxUI = parts.LeftUI;
        animation.rightBoxUI = parts.RightUI;
        animation.dailyButtonText = parts.DailyDay;

        // The first-run pointer at the new-game tile, drawn over both halves.
        Canvas front = Canvas.Create("BoxFrontOverlayCanvas", FrontOrder);
        // Takes the left half's centre and shifts it by the tile row's height above the box
        // centre. With RowTop at 300 and Centre.Y at 100, the pointer sits 200 above the half's
        // centre, at the same x.
        Vector2 tile = BoxLayout.LeftHalfCentre + new Vector2(0f, BoxLayout.RowTop - BoxLayout.Centre.Y);
        view.singlePlayerFocusPopUp = ComponentBuilder.FocusPopUp(front.SceneObject, "SinglePlayerFocusPopUp", tile, 420f, "Start here: a new game");
    }

    /// <summary>
    /// Stacks four images on one lid object, so they share its position. The pane and the ring are
    /// handed over as images because their alpha is faded; the two highlights are handed over as
    /// scene objects because they are only switched on and off.
    /// </summary>
    private static void BuildGlass(MenuAnimationManager animation, Camera overlay)
    {
        // Over the halves: the overlay camera draws after them.
        Canvas glass = Canvas.CreateWorld(overlay, "BoxGlassCanvas");
        var lid = new SceneObject("GlassLid", glass.SceneObject);
        // The extra 24 units let the glass overlap the opening by 12 on each side: an opening 800
        // wide gets a lid 824 wide.
        lid.Transform.Place(Centre, BoxLayout.Centre, BoxLayout.OpeningSize + new Vector2(24f, 24f));

        Image pane = UIFactory.Panel(lid, "Glass", Vector2.Zero, BoxLayout.OpeningSize + new Vector2(24f, 24f), new Color(0.78f, 0.88f, 1f, 0.10f), 18f);
        pane.GradientBottom = new Color(0.55f, 0.70f, 0.95f, 0.03f);
        // The lid covers the front tiles, so each of its images must ignore the pointer or the
        // buttons beneath would stop getting presses.
        pane.RaycastTarget = false;
        animation.glassImage = pane;

        Image ring = UIFactory.Panel(lid, "Ring", Vector2.Zero, BoxLayout.OpeningSize + new Vector2(24f, 24f), new Color(0.85f, 0.93f, 1f, 0.45f));
        ring.Painter = new RingOutlinePainter(5f, 18f);
        ring.RaycastTarget = false;
        animation.ringImage = ring;

        Image highlight = UIFactory.Panel(lid, "GlassHighlight", Vector2.Zero, BoxLayout.OpeningSize, new Color(1f, 1f, 1f, 0.07f));
        highlight.Painter = new GlassPainter(0.08f, 150f);
        highlight.RaycastTarget = false;
        animation.glassHighlight = highlight.SceneObject;

        Image ringHighlight = UIFactory.Panel(lid, "GlassRingHighlight", Vector2.Zero, BoxLayout.OpeningSize, new Color(1f, 1f, 1f, 0.05f));
        ringHighlight.Painter = new GlassPainter(0.52f, 70f);
        ringHighlight.RaycastTarget = false;
        animation.glassRingHighlight = ringHighlight.SceneObject;
    }

    private static void BuildMainScreen(MenuView view, Camera main)
    {
        // The things on the table around the box, seen through the main camera.
        Canvas canvas = Canvas.CreateWorld(main, "MenuMainCanvas");
        var screen = new SceneObject("MainScreen", canvas.SceneObject);
        screen.Transform.Stretch();
        // Screen changes are compared with this very object: leaving it opens the box and
        // returning to it closes the box. The dice panel's visibility test uses it as well.
        view.mainScreen = screen;
        var table = new SceneObject("OnTheTable", screen);
        table.Transform.Stretch();

        // Positions are measured from the canvas centre with y upwards. A canvas 1920 high would
        // give 960 - 95 = 865 for the top row; the leaderboards button mirrors it at -865.
        float topY = (Geometry.CanvasHeight / 2f) - 95f;
        var help = UIFactory.Box(table, "HelpButton", new Vector2(-440f, topY), new Vector2(110f, 110f));
        view.helpButton = RoundButton(help, "Help", "?");

        view.shopButton = GameUi.TextButton(table, "ShopButton", "SHOP", new Vector2(225f, topY), new Vector2(190f, 100f), false);
        // Taking positions as centres, SHOP spans x 130 to 320 and QUIT 340 to 510, which leaves
        // only 20 units between them.
        view.quitButton = GameUi.TextButton(table, "QuitButton", "QUIT", new Vector2(425f, topY), new Vector2(170f, 100f), false);

        view.leaderboardsButton = ComponentBuilder.AnimatedButton(table, "LeaderboardsButton", new Vector2(0f, (-Geometry.CanvasHeight / 2f) + 95f), "LEADERBOARDS", string.Empty);
        // Given a sort order instead of a parent, since it has to draw above the blur and not
        // among the things on the table.
        view.leaderboardMenuScript = LeaderboardMenuBuilder.Build(LeaderboardOrder);
        view.leaderboardMenu = view.leaderboardMenuScript.SceneObject;

        TextLabel emergency = UIFactory.Text(table, "EmergencyText", string.Empty, new Vector2(0f, topY - 110f), new Vector2(980f, 90f), Theme.Small, Theme.Amber, FontFace.BodySemiBold);
        emergency.Wrap = true;
        emergency.RaycastTarget = false;
        // Starts empty and hidden, so the space under the top row stays clear until there is a
        // message to show.
        emergency.SceneObject.SetActive(false);
        view.emergencyText = emergency;
    }

    /// <summary>
    /// Makes a normal text button and then restyles it, so the press behaviour stays that of the
    /// other buttons. Stretching ties its size to the holder, and a missing face or label only
    /// skips that part of the styling.
    /// </summary>
    private static Button RoundButton(SceneObject holder, string name, string glyph)
    {
        Button button = GameUi.TextButton(holder, name, glyph, Vector2.Zero, new Vector2(110f, 110f), false);
        button.Transform.Stretch();
        if (button.SceneObject.GetComponent<Image>() is { } face)
        {
            face.Shape = ImageShape.Circle;
        }

        if (button.SceneObject.GetComponentInChildren<TextLabel>(true) is { } label)
        {
            label.FontSize = Theme.Header;
            label.Font = FontFace.Display;
        }

        return button;
    }

    /// <summary>
    /// Creates the dialogs on one layer and wires their answers. The lambdas only hold on to the
    /// controller and dialogs, and do their work when a button is pressed.
    /// </summary>
    private static void BuildDialogs(MenuView view, MainMenuController controller, SceneObject layer)
    {
        view.infoView = ComponentBuilder.InfoView(layer);
        view.helpPage = HelpPageBuilder.Build(layer);
        view.openHelpPage = () => controller.OpenPage(WebPages.HowToPlay);
        if (view.accountMenuScript != null)
        {
            view.accountMenuScript.openPrivacyPage = () => controller.OpenPage(WebPages.PrivacyPolicy);
        }

        controller.dialogBox = ComponentBuilder.DialogBox(layer, "DeleteDialog");
        // Every answer this dialog asks for deletes something: that button is the destructive red.
        if (controller.dialogBox.negativeButton?.SceneObject.GetComponent<Image>() is { } destructive)
        {
            destructive.Color = Color.FromHex("#C0504D");
            destructive.ShadowColor = Color.FromHex("#6E2625");
        }

        // The dice panel points at the shop button from over the box; the prompt comes above it.
        controller.itemsFeature = ItemsFeatureBuilder.Build(layer, new Vector2(220f, 430f), new Vector2(225f, 770f));
        // Asked again at each check, so the panel follows screen changes. A null current screen
        // counts as the main screen, which covers the time before any screen has been set.
        controller.itemsFeature.visibleWhile = () => view.currentScreen == null || view.currentScreen == view.mainScreen;
        controller.ctaManager = CTAManagerBuilder.Build(layer, controller.OpenPage);

        controller.accountLoginDialogBox = ComponentBuilder.SmartDialogBox(layer, "AccountLoginDialog", "Choose login", "How do you want to log in?", false, "QUILLET ACCOUNT", "APPLE");

        controller.infoDialog = ComponentBuilder.SmartDialogBox(layer, "InfoDialog", MainMenuController.InfoHeader, string.Empty, false, "OK");
        // Index 0 is the dialog's single OK button, and pressing it only closes the dialog.
        controller.infoDialog.SetListener(0, controller.infoDialog.Hide);

        DialogBox quit = ComponentBuilder.DialogBox(layer, "QuitDialog");
        quit.SetTextHeader("Quit Quillet?");
        quit.SetTextOptions("QUIT", "STAY");
        quit.onPositiveButtonCallback = () => quit.Host.Quit();
        quit.onNegativeButtonCallback = quit.Hide;

        // The button asks the same question as Escape, so a slip of the mouse beside SHOP loses nothing.
        view.quitButton?.OnClick.AddListener(quit.Show);

        MenuKeyboard keys = layer.AddComponent<MenuKeyboard>();
        keys.view = view;
        // The keyboard handler knows just the dialogs listed here, so a new dialog on this layer
        // has to be added to one of the two lists. The help page is read from the view and must
        // already be built.
        keys.dialogs = [controller.dialogBox, quit];
        keys.smartDialogs = [controller.accountLoginDialogBox, view.helpPage, controller.infoDialog];
        keys.quitDialog = quit;

        // The pages that share a challenge by its ID, over the other dialogs.
        ChallengeLinkManager links = ChallengeLinkPagesBuilder.Build(layer);
        // The controller, the setup menu and the challenge menu all get the same manager, so they
        // open the same set of pages.
        controller.challengeLinkManager = links;
        if (view.setupMenuScript != null)
        {
            view.setupMenuScript.challengeLinkManager = links;
        }

        if (view.challengeMenuScript != null)
        {
            view.challengeMenuScript.challengeLinkManager = links;
        }

        // Added to the list afterwards because the pages don't exist yet when the list is first
        // filled.
        keys.smartDialogs.AddRange(links.Pages);
    }
}
