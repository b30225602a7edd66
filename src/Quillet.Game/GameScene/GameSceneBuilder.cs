/*
 * Assembles the game scene from code: camera and backdrop first, then the board, then a canvas
 * whose parts are made by one helper each. Build stores the parts in the fields of a GameView and
 * finally hands that view and the board to a GameController, which runs the game. Positions are
 * offsets from the centre of the parent, with y growing upwards, and neighbouring parts are spaced
 * by hand. Moving or resizing one therefore means checking the numbers of those around it.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the "Game" scene: the table, the board in its tray, and the interface around it.</summary>
public sealed class GameSceneBuilder : ISceneBuilder
{
    public const string SceneName = "Game";

    /// <summary>Scale of the board on the table: the tray fills most of the width.</summary>
    public const float BoardScale = 0.655f;

    /// <summary>Height of the board's centre on the canvas.</summary>
    public const float BoardY = -30f;

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();

        SceneBackdrop.Create(null);
        new SceneObject("StyleProvider").AddComponent<StyleProvider>();

        // The board is made outside the canvas, with its own layer, position and scale, so changes
        // to the canvas layout do not move it.
        PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard();
        board.SceneObject.Layer = "Board";
        board.Transform.LocalPosition = new Vector3(0, BoardY, 0);
        board.SetLocalScale(BoardScale);

        Canvas canvas = Canvas.Create("GameCanvas");
        SceneObject root = canvas.SceneObject;
        // The view sits on the canvas root, and the helpers below make their objects as children
        // of that same root.
        var view = root.AddComponent<GameView>();
        view.gameTimer = BuildTimer(root);
        view.gameScore = BuildScore(root);
        view.menuButton = BuildMenuButton(root);
        view.rotateButton = BuildRotateButton(root);
        view.showText = BuildShowText(root);
        view.feedbackText = BuildFeedback(root);
        view.judgementIcon = BuildJudgementIcon(root);
        view.pointsText = BuildPoints(root);
        view.foundWordsList = BuildFoundWords(root);
        view.keyboardHint = BuildHint(root);
        view.hintPanel = HintPanel.Build(root);
        // The menu toggle is a component of its holder, so the group goes on that object. The
        // rotate button is a child of its holder, so the next line goes up to the parent. Either
        // way the group covers the whole holder.
        view.menuButtonGroup = view.menuButton.SceneObject.AddComponent<CanvasGroup>();
        view.rotateButtonGroup = view.rotateButton.SceneObject.Parent!.AddComponent<CanvasGroup>();
        view.menu = GameUi.CreateDialog(root);
        view.blackScreeninside = BuildBlackScreen(root);
        view.animationManager = root.AddComponent<GameAnimationManager>();

        var controllerObject = new SceneObject("GameController");
        GameController controller = controllerObject.AddComponent<GameController>();
        // View and board must both be assigned before the controller's Start runs, because Start
        // wires the view's callbacks and schedules the board's setup.
        controller.view = view;
        controller.board = board;
    }

    /// <summary>The digit tiles of the timer: a lighter cream than the panel they sit in.</summary>
    private static readonly TileMaterial DigitTile = new(Color.FromHex("#FFFBF2"), Color.FromHex("#EADCBF"), Color.FromHex("#C9B68E"));

    /// <summary>The score's tile: walnut a shade lighter than its box.</summary>
    private static readonly TileMaterial ScoreTile = new(Color.FromHex("#A0704C"), Color.FromHex("#7F5437"), Color.FromHex("#5E3A22"));

    /// <summary>
    /// Lays out minutes, colon, tens and ones in a panel 380 wide. Tiles are 82 wide, so the tens
    /// span -7 to 75 and the ones 81 to 163, leaving 6 between them, while the colon's box from -60
    /// to -20 separates them from the minutes, which end at -73.
    /// </summary>
    private static BoardTimer BuildTimer(SceneObject root)
    {
        var panel = GameUi.Panel(root, "TimerPanel", new Vector2(0, 790), new Vector2(380, 176), Theme.Cream, Theme.CreamShade);
        PopIn.Attach(panel);
        BoardTimer timer = panel.AddComponent<BoardTimer>();
        // The panel's own image is passed on, so the timer can change the face it sits on.
        timer.panelFace = panel.GetComponent<Image>();
        timer.minuteTile = Digit(panel, "Minutes", -114);
        timer.tenthsTile = Digit(panel, "Tens", 34);
        timer.onesTile = Digit(panel, "Ones", 122);
        (timer.minuteTimer, timer.minuteShiftEffect) = (timer.minuteTile.Text, timer.minuteTile.Effect);
        (timer.secondTimerTenths, timer.tenthsShiftEffect) = (timer.tenthsTile.Text, timer.tenthsTile.Effect);
        (timer.secondTimerSingles, timer.onesShiftEffect) = (timer.onesTile.Text, timer.onesTile.Effect);
        TextLabel colon = GameUi.Text(panel, "Colon", ":", FontFace.Display, 110, Theme.TextOnLight);
        colon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-40, 6), new Vector2(40, 150));
        // The tiles show a dash until a time is set, so no false time appears while the board is
        // being prepared.
        timer.minuteTile.Set("-");
        timer.tenthsTile.Set("-");
        timer.onesTile.Set("-");
        return timer;
    }

    /// <summary>
    /// Makes one tile centred at x in the panel. The function passed in builds the label for a face
    /// under the name the tile gives it, so the style of the digits is set in this one place. At
    /// 138 high, a tile leaves 19 above and below in the 176 of the panel.
    /// </summary>
    private static FlipTile Digit(SceneObject panel, string name, float x) =>
        FlipTile.Create(panel, name, new Vector2(x, 0), new Vector2(82, 138), DigitTile, 14, (face, n) =>
        {
            TextLabel digit = GameUi.Text(face, n, string.Empty, FontFace.Display, 112, Theme.TextOnLight);
            digit.Transform.Stretch(0, 0, 6, 0);
            return digit;
        });

    /// <summary>
    /// Centred at 380 and 250 wide, the panel starts at x = 255, which leaves 65 to the timer's
    /// right edge at 190. It shares the timer's height and centre line, so the two should be moved
    /// together.
    /// </summary>
    private static GameScore BuildScore(SceneObject root)
    {
        var panel = GameUi.Panel(root, "ScorePanel", new Vector2(380, 790), new Vector2(250, 176), Theme.WalnutLight, Theme.Walnut);
        PopIn.Attach(panel);
        GameScore score = panel.AddComponent<GameScore>();
        TextLabel caption = GameUi.Text(panel, "Caption", "SCORE", FontFace.BodySemiBold, 30, Theme.Cream.WithAlpha(0.8f));
        caption.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 56), new Vector2(230, 44));
        caption.CharacterSpacing = 4;

        // At 104 high and centred at -20, the tile reaches up to 32, just under the caption's box,
        // which starts at 34.
        score.scoreTile = FlipTile.Create(panel, "ScoreTile", new Vector2(0, -20), new Vector2(206, 104), ScoreTile, 16, (face, n) =>
        {
            TextLabel number = GameUi.Text(face, n, "0", FontFace.Display, 88, Theme.TextOnDark);
            number.Transform.Stretch(0, 0, 4, 0);
            return number;
        });
        // Effect and text both come from the tile, so the score component works on the labels the
        // tile made and has none of its own.
        score.scoreShiftEffect = score.scoreTile.Effect;
        score.gameScore = score.scoreTile.Text;
        return score;
    }

    /// <summary>
    /// Two buttons with the same icon share one holder, in walnut for the up state and amber for
    /// the down state. The toggle needs both references, and the controller reads the up button's
    /// Interactable before letting Escape open the menu.
    /// </summary>
    private static ToggleButton BuildMenuButton(SceneObject root)
    {
        var holder = new SceneObject("MenuButton", root);
        holder.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-400, 790), new Vector2(150, 150));
        PopIn.Attach(holder);
        ToggleButton toggle = holder.AddComponent<ToggleButton>();
        toggle.up = GameUi.IconButton(holder, "Up", new PauseIconPainter(), Theme.WalnutLight, Theme.Walnut, Theme.Cream);
        toggle.down = GameUi.IconButton(holder, "Down", new PauseIconPainter(), Theme.Amber, Theme.AmberDark, Theme.TextOnLight);
        return toggle;
    }

    private static Button BuildRotateButton(SceneObject root)
    {
        // Bottom right, across from the pause button, leaving the band under the board to the word list.
        var holder = new SceneObject("RotateHolder", root);
        // Spans x from 335 to 485. The found words end at x = 310, so the gap is 25 and widening
        // either one soon makes them overlap.
        holder.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(410, -690), new Vector2(150, 150));
        PopIn.Attach(holder);
        return GameUi.IconButton(holder, "RotateButton", new RotateIconPainter(), Theme.Teal, Theme.TealDark, Theme.TextOnDark);
    }

    /// <summary>
    /// The row for the word being traced or typed. It spans y from 562 to 682, between the timer
    /// panel, whose lower edge is at 702, and the feedback line, whose upper edge is at 554.
    /// </summary>
    private static TextLabel BuildShowText(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "ShowText", string.Empty, FontFace.Display, 100, Theme.TextOnDark);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 622), new Vector2(1000, 120));
        text.CharacterSpacing = 6;
        return text;
    }

    private static TextLabel BuildFeedback(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "Feedback", string.Empty, FontFace.BodySemiBold, 68, GameView.MessageColour);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 512), new Vector2(1040, 84));
        return text;
    }

    /// <summary>
    /// Starts with alpha 0 at the left end of the word row, so it stays unseen until a judgement is
    /// shown. It is no raycast target, so it does not catch touches even while invisible.
    /// </summary>
    private static Image BuildJudgementIcon(SceneObject root)
    {
        var obj = new SceneObject("JudgementIcon", root);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-460, 622), new Vector2(76, 76));
        Image icon = obj.AddComponent<Image>();
        icon.Painter = new JudgementIconPainter();
        icon.RaycastTarget = false;
        icon.Alpha = 0f;
        return icon;
    }

    /// <summary>
    /// Shares the centre of the word row at y = 622 and starts out empty, so nothing covers the
    /// word before points are shown.
    /// </summary>
    private static TextLabel BuildPoints(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "Points", string.Empty, FontFace.Display, 76, Theme.Found);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 622), new Vector2(260, 110));
        return text;
    }

    private static FoundWordsList BuildFoundWords(SceneObject root)
    {
        var obj = new SceneObject("FoundWords", root);
        // The size decides how many words are visible. Rows are 58 high with gaps of 12, so four
        // rows take 268 of the 300 and a fifth would need 338; chips beyond that are left off by
        // the list.
        obj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-95, -712), new Vector2(810, 300));
        return obj.AddComponent<FoundWordsList>();
    }

    private static TextLabel BuildHint(SceneObject root)
    {
        TextLabel hint = GameUi.Text(root, "KeyboardHint", GameView.KeyboardHintText, FontFace.Body, 32, Theme.MutedText);
        // Its upper edge at -875 lies 13 below the found words, which end at -862.
        hint.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -905), new Vector2(1000, 60));
        return hint;
    }

    private static Image BuildBlackScreen(SceneObject root)
    {
        var obj = new SceneObject("BlackScreen", root);
        // Stretched over the canvas root instead of given a size, so it covers the canvas whatever
        // its dimensions.
        obj.Transform.Stretch();
        Image black = obj.AddComponent<Image>();
        black.Color = Color.Black;
        // Without this the full-size image could take the touches meant for the buttons.
        black.RaycastTarget = false;
        return black;
    }
}
