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

        PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard();
        board.SceneObject.Layer = "Board";
        board.Transform.LocalPosition = new Vector3(0, BoardY, 0);
        board.SetLocalScale(BoardScale);

        Canvas canvas = Canvas.Create("GameCanvas");
        SceneObject root = canvas.SceneObject;
        var view = root.AddComponent<GameView>();
        view.gameTimer = BuildTimer(root);
        view.gameScore = BuildScore(root);
        view.menuButton = BuildMenuButton(root);
        view.rotateButton = BuildRotateButton(root);
        view.showText = BuildShowText(root);
        view.feedbackText = BuildFeedback(root);
        view.pointsText = BuildPoints(root);
        view.foundWordsList = BuildFoundWords(root);
        view.keyboardHint = BuildHint(root);
        view.menuButtonGroup = view.menuButton.SceneObject.AddComponent<CanvasGroup>();
        view.rotateButtonGroup = view.rotateButton.SceneObject.Parent!.AddComponent<CanvasGroup>();
        view.menu = GameUi.CreateDialog(root);
        view.blackScreeninside = BuildBlackScreen(root);
        view.animationManager = root.AddComponent<GameAnimationManager>();

        var controllerObject = new SceneObject("GameController");
        GameController controller = controllerObject.AddComponent<GameController>();
        controller.view = view;
        controller.board = board;
    }

    private static BoardTimer BuildTimer(SceneObject root)
    {
        var panel = GameUi.Panel(root, "TimerPanel", new Vector2(0, 790), new Vector2(380, 176), Theme.Cream, Theme.CreamShade);
        PopIn.Attach(panel);
        BoardTimer timer = panel.AddComponent<BoardTimer>();
        (timer.minuteTimer, timer.minuteShiftEffect) = Digit(panel, "Minutes", -112);
        (timer.secondTimerTenths, timer.tenthsShiftEffect) = Digit(panel, "Tens", 40);
        (timer.secondTimerSingles, timer.onesShiftEffect) = Digit(panel, "Ones", 120);
        TextLabel colon = GameUi.Text(panel, "Colon", ":", FontFace.Display, 110, Theme.TextOnLight);
        colon.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-38, 6), new Vector2(40, 150));
        timer.minuteTimer.Text = "-";
        timer.secondTimerTenths.Text = "-";
        timer.secondTimerSingles.Text = "-";
        return timer;
    }

    private static (TextLabel Digit, SceneObject Effect) Digit(SceneObject panel, string name, float x)
    {
        // While a digit changes it shows as a card caught mid-flip: a thin amber edge.
        var effect = new SceneObject(name + "Shift", panel);
        effect.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(70, 18));
        Image edge = effect.AddComponent<Image>().Rounded(9);
        edge.Color = Theme.Amber;
        edge.GradientBottom = Theme.AmberDark;
        edge.RaycastTarget = false;
        effect.SetActive(false);

        TextLabel digit = GameUi.Text(panel, name, string.Empty, FontFace.Display, 120, Theme.TextOnLight);
        digit.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, -4), new Vector2(90, 150));
        return (digit, effect);
    }

    private static GameScore BuildScore(SceneObject root)
    {
        var panel = GameUi.Panel(root, "ScorePanel", new Vector2(380, 790), new Vector2(250, 176), Theme.WalnutLight, Theme.Walnut);
        PopIn.Attach(panel);
        GameScore score = panel.AddComponent<GameScore>();
        TextLabel caption = GameUi.Text(panel, "Caption", "SCORE", FontFace.BodySemiBold, 30, Theme.Cream.WithAlpha(0.8f));
        caption.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 52), new Vector2(230, 44));
        caption.CharacterSpacing = 4;

        var effect = new SceneObject("ScoreShift", panel);
        effect.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(96, 96));
        Image ring = effect.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = Theme.Amber.WithAlpha(0.25f);
        ring.OutlineWidth = 10;
        ring.OutlineColor = Theme.Amber;
        ring.RaycastTarget = false;
        effect.SetActive(false);
        score.scoreShiftEffect = effect;

        score.gameScore = GameUi.Text(panel, "Score", "0", FontFace.Display, 96, Theme.TextOnDark);
        score.gameScore.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -18), new Vector2(240, 110));
        return score;
    }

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
        holder.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(410, -690), new Vector2(150, 150));
        PopIn.Attach(holder);
        return GameUi.IconButton(holder, "RotateButton", new RotateIconPainter(), Theme.Teal, Theme.TealDark, Theme.TextOnDark);
    }

    private static TextLabel BuildShowText(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "ShowText", string.Empty, FontFace.Display, 100, Theme.TextOnDark);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 622), new Vector2(1000, 120));
        text.CharacterSpacing = 6;
        return text;
    }

    private static TextLabel BuildFeedback(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "Feedback", string.Empty, FontFace.BodySemiBold, 56, GameView.MessageColour);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 516), new Vector2(1040, 70));
        return text;
    }

    private static TextLabel BuildPoints(SceneObject root)
    {
        TextLabel text = GameUi.Text(root, "Points", string.Empty, FontFace.Display, 76, Theme.Found);
        text.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 622), new Vector2(260, 110));
        return text;
    }

    private static FoundWordsList BuildFoundWords(SceneObject root)
    {
        var obj = new SceneObject("FoundWords", root);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-95, -712), new Vector2(810, 300));
        return obj.AddComponent<FoundWordsList>();
    }

    private static TextLabel BuildHint(SceneObject root)
    {
        TextLabel hint = GameUi.Text(root, "KeyboardHint", GameView.KeyboardHintText, FontFace.Body, 32, Theme.MutedText);
        hint.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -905), new Vector2(1000, 60));
        return hint;
    }

    private static Image BuildBlackScreen(SceneObject root)
    {
        var obj = new SceneObject("BlackScreen", root);
        obj.Transform.Stretch();
        Image black = obj.AddComponent<Image>();
        black.Color = Color.Black;
        black.RaycastTarget = false;
        return black;
    }
}
