/*
 * Lays out the operator's screen in code and hands its parts to a BoardSolverController. Build
 * makes the camera, backdrop and style provider first, then the canvas with the board tray, input
 * fields, buttons and status line. Each control the controller needs is stored in one of its
 * public fields, which its Start and click handlers read. Field builds the captioned input boxes.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the operator's "BoardSolver" scene: the board, the day range and post button, the word search.</summary>
public sealed class BoardSolverSceneBuilder : ISceneBuilder
{
    public string Name => BoardSolverController.SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();
        SceneBackdrop.Create(null);
        new SceneObject("StyleProvider").AddComponent<StyleProvider>();

        Canvas canvas = Canvas.Create("BoardSolverCanvas");
        SceneObject root = canvas.SceneObject;
        var controllerObject = new SceneObject("BoardSolverController");
        BoardSolverController controller = controllerObject.AddComponent<BoardSolverController>();

        UIFactory.Text(root, "Title", "DAILY BOARDS", new Vector2(0f, 880f), new Vector2(1000f, 100f), Theme.Title, Theme.Cream, FontFace.Display);
        // Uses the same BoardScale that the controller applies when it shows a board, so the tray
        // and dice stay in proportion; the added 40 units leave 20 on each side.
        float side = (PhysicalBoard.DEFAULT_BOARD_SIZE * BoardSolverController.BoardScale * PhysicalBoard.TrayShare) + 40f;
        Image tray = UIFactory.Panel(root, "Tray", new Vector2(0f, 420f), new Vector2(side, side), Theme.WalnutLight, Theme.RadiusLarge);
        tray.GradientBottom = Theme.WalnutDark;
        tray.RaycastTarget = false;
        PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard(tray.SceneObject);
        board.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        controller.physicalBoard = board;

        controller.startDayField = Field(root, "StartDayField", "First day", new Vector2(-250f, -110f), new Vector2(400f, 110f));
        controller.endDayField = Field(root, "EndDayField", "Last day", new Vector2(250f, -110f), new Vector2(400f, 110f));
        controller.postChallengeButton = GameUi.TextButton(root, "PostChallengeButton", "POST DAILY BOARDS", new Vector2(0f, -265f), new Vector2(900f, 120f), true);
        // Looks dimmed while posting is disabled. OnConnected finds this CanvasGroup on the
        // button's own object and raises its alpha to 1, so it must stay there.
        controller.postChallengeButton.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        controller.wordField = Field(root, "WordField", "Words, separated by commas", new Vector2(0f, -480f), new Vector2(900f, 110f));
        CheckboxItem force = ComponentBuilder.Checkbox(root, "ForceLettersToggle", new Vector2(-140f, -630f), "Force letters");
        controller.forceLettersToggle = force.toggle;
        controller.boardFromWordButton = GameUi.TextButton(root, "BoardFromWordButton", "FIND BOARD", new Vector2(300f, -630f), new Vector2(380f, 120f), false);
        TextLabel status = UIFactory.Text(root, "StatusText", "Connecting…", new Vector2(0f, -800f), new Vector2(1000f, 160f), Theme.Body, Theme.Cream, FontFace.BodySemiBold);
        // Failure reasons from the database can be longer than one line.
        status.Wrap = true;
        controller.statusText = status;
    }

    private static InputField Field(SceneObject root, string name, string caption, Vector2 at, Vector2 size)
    {
        // Taking positions as centres, a 110-high box reaches 55 above its middle and the 50-high
        // caption starts at 60, leaving a gap of 5. A much taller box would run into its caption.
        UIFactory.Text(root, name + "Label", caption, at + new Vector2(0f, 85f), new Vector2(size.X, 50f), Theme.Small, Theme.Cream, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        Image box = UIFactory.Panel(root, name, at, size, Theme.Cream, 24f);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        InputField field = box.SceneObject.AddComponent<InputField>();
        // Centred and smaller than the box by 40 by 20, which leaves margins of 20 at the sides
        // and 10 above and below.
        TextLabel text = UIFactory.Text(box.SceneObject, "Text", string.Empty, Vector2.Zero, size - new Vector2(40f, 20f), Theme.Header, Theme.Ink, FontFace.Body, TextAlignment.MiddleLeft);
        // Lets presses reach the box behind, which carries the InputField.
        text.RaycastTarget = false;
        field.TextComponent = text;
        return field;
    }
}
