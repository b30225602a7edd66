/*
 * Builds the lobby's object tree in code and wires it to its two scripts. Build makes the camera,
 * then a canvas holding a LobbyView with the title, ID panel, racks, status line and buttons. Rack
 * is called twice and calls Seat once per place, and each Seat ends as an empty, absent
 * LobbyPlayerItem. Only after everything exists is LobbyController created, on an object of its
 * own, and given the references it works with. Decorative images and labels have RaycastTarget
 * turned off, so they do not take pointer hits meant for the controls.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Builds the "Lobby" scene on the evening-blue table: the title and the challenge ID, eight seats
/// on two wooden racks, the line that says what the lobby waits for, and the buttons.
/// </summary>
public sealed class LobbySceneBuilder : ISceneBuilder
{
    /// <summary>
    /// Sets the seats in one rack, the rack's width and the number at which the bottom rack starts.
    /// Build makes two racks, so 4 gives eight seats; 5 would give ten and widen each rack to 5 *
    /// 228 + 60 = 1200.
    /// </summary>
    public const int SeatsPerRack = 4;
    public const float SeatWidth = 228f;
    /// <summary>
    /// The die is a square of this size, centred in a seat 228 wide, which leaves (228 - 176) / 2 =
    /// 26 units free on either side.
    /// </summary>
    public const float DieSize = 176f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color PresentGreen = Color.FromHex("#2FA84F");

    public string Name => LobbyController.SceneName;

    public void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.TableEdge;
        cameraObject.AddComponent<CameraScaler>();

        Canvas canvas = Canvas.Create("LobbyCanvas");
        SceneObject root = canvas.SceneObject;
        SceneBackdrop.Create(root);

        var viewObject = new SceneObject("LobbyView", root);
        viewObject.Transform.Stretch();
        LobbyView view = viewObject.AddComponent<LobbyView>();

        TextLabel title = UIFactory.Text(viewObject, "Title", "LOBBY", new Vector2(0f, 790f), new Vector2(900f, 130f), Theme.Title, Theme.Cream, FontFace.Display);
        title.CharacterSpacing = 12f;
        title.RaycastTarget = false;

        // The panel covers the whole canvas area around the centre, so its children use the same
        // coordinates as the rest of the view. Holding both the plate and the caption, it lets the
        // view show or hide them with one object.
        SceneObject idPanel = UIFactory.Box(viewObject, "IdPanel", Vector2.Zero, new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight));
        view.idPanel = idPanel;
        Image idPlate = UIFactory.Panel(idPanel, "IdPlate", new Vector2(0f, 640f), new Vector2(640f, 120f), Theme.TableRaised, Theme.RadiusMedium);
        idPlate.OutlineWidth = 4f;
        idPlate.OutlineColor = Theme.Rim;
        idPlate.RaycastTarget = false;
        TextLabel id = UIFactory.Text(idPlate.SceneObject, "ChallengeID", string.Empty, Vector2.Zero, new Vector2(600f, 110f), Theme.Header, Theme.Amber, FontFace.Display);
        id.CharacterSpacing = 6f;
        id.RaycastTarget = false;
        TextLabel idCaption = UIFactory.Text(idPanel, "IdCaption", "Friends join with this ID through JOIN BY ID.", new Vector2(0f, 540f), new Vector2(980f, 60f), Theme.Small, Theme.MutedText, FontFace.Body);
        idCaption.RaycastTarget = false;

        var players = new SceneObject("PlayerList", viewObject);
        players.Transform.Stretch();
        // The last argument is how many seats come before this rack: 0 names Seat1 to Seat4, and
        // SeatsPerRack names Seat5 to Seat8. With racks 370 high, centres at 270 and -150 leave a
        // gap of 50 between the boards.
        Rack(players, "RackTop", 270f, 0);
        Rack(players, "RackBottom", -150f, SeatsPerRack);

        TextLabel status = UIFactory.Text(viewObject, "Status", string.Empty, new Vector2(0f, -430f), new Vector2(960f, 110f), Theme.Body, Theme.TextOnDark, FontFace.Body);
        status.Wrap = true;
        status.RaycastTarget = false;
        view.statusText = status;

        Button together = GameUi.TextButton(viewObject, "StartTogetherButton", "START TOGETHER", new Vector2(0f, -590f), new Vector2(860f, 136f), true);
        Button solo = GameUi.TextButton(viewObject, "StartSoloButton", "PLAY ALONE", new Vector2(-220f, -770f), new Vector2(420f, 120f), false);
        Button back = GameUi.TextButton(viewObject, "BackButton", "BACK", new Vector2(220f, -770f), new Vector2(420f, 120f), false);

        // The references are set after AddComponent returns, so the controller must not need them
        // in anything that runs while it is being added.
        LobbyController controller = new SceneObject("LobbyController").AddComponent<LobbyController>();
        controller.view = view;
        // The controller gets the list's root rather than the seats; the LobbyPlayerItem
        // components sit two levels down, under the rack boards.
        controller.playerListObject = players;
        controller.challengeIDText = id;
        controller.startTogetherButton = together;
        controller.startSoloButton = solo;
        controller.backButton = back;
    }

    // A walnut rack of four seats; seats are numbered on from first.
    private static void Rack(SceneObject parent, string name, float y, int first)
    {
        // Four seats take 4 * 228 = 912, and the extra 60 leaves a margin of 30 at each end, so
        // the board is 972 wide.
        float width = (SeatsPerRack * SeatWidth) + 60f;
        // The shadow is a sibling made before the board and set 18 lower, so a dark edge shows
        // beneath the board. As a child of the board it would be drawn with the board's own
        // contents.
        Image shadow = UIFactory.Panel(parent, name + "Shadow", new Vector2(0f, y - 18f), new Vector2(width, 370f), Theme.WalnutDark, Theme.RadiusLarge);
        shadow.ShadowColor = Theme.Shadow;
        shadow.ShadowOffset = new Vector2(0f, -16f);
        shadow.RaycastTarget = false;
        Image board = UIFactory.Panel(parent, name, new Vector2(0f, y), new Vector2(width, 370f), Theme.Walnut, Theme.RadiusLarge);
        board.GradientBottom = Theme.WalnutDark;
        board.OutlineWidth = 5f;
        board.OutlineColor = Theme.Rim;
        board.RaycastTarget = false;

        // A texture fills its whole rectangle: the grain is inset far enough that its corners stay
        // inside the rack's rounded ones.
        float inset = MathF.Ceiling(Theme.RadiusLarge * (1f - (1f / MathF.Sqrt(2f)))) + 4f;
        // At 45 degrees a rounded corner of radius r cuts in by r * (1 - 1/√2), about 0.293r,
        // along each axis. A radius of 40, for example, gives 11.7, rounded up to 12, plus 4, so
        // an inset of 16. It is taken off both sides, hence the factor of two.
        Image grain = UIFactory.Panel(board.SceneObject, "Grain", Vector2.Zero, new Vector2(width, 370f) - new Vector2(2f * inset, 2f * inset), Color.White.WithAlpha(0.8f));
        grain.Texture = WoodTextures.BodyGrain;
        grain.RaycastTarget = false;

        // The lip along the front of the rack, where the names are branded.
        Image lip = UIFactory.Panel(board.SceneObject, "Lip", new Vector2(0f, -128f), new Vector2(width - 24f, 96f), Theme.WalnutLight, Theme.RadiusMedium);
        lip.GradientBottom = Theme.Walnut;
        lip.OutlineWidth = 3f;
        lip.OutlineColor = Theme.WalnutDark;
        lip.RaycastTarget = false;

        for (int i = 0; i < SeatsPerRack; i++)
        {
            // Gives the centre of seat i measured from the middle of the rack: half the row to the
            // left, half a seat back, then one seat width per step. For four seats that is -342,
            // -114, 114 and 342.
            float x = (-SeatsPerRack / 2f * SeatWidth) + (SeatWidth / 2f) + (i * SeatWidth);
            Seat(board.SceneObject, "Seat" + (first + i + 1), x);
        }
    }

    private static void Seat(SceneObject rack, string name, float x)
    {
        // Seats are added to the board after the grain and the lip, so their dice and names lie
        // over both.
        SceneObject seat = UIFactory.Box(rack, name, new Vector2(x, 0f), new Vector2(SeatWidth, 370f));
        LobbyPlayerItem item = seat.AddComponent<LobbyPlayerItem>();

        Image socket = UIFactory.Panel(seat, "Socket", new Vector2(0f, 50f), new Vector2(DieSize, DieSize), Theme.WalnutDark.Shade(0.8f), DieSize * Theme.DiceCornerRatio);
        socket.GradientBottom = Theme.WalnutDark;
        socket.OutlineWidth = 3f;
        socket.OutlineColor = Theme.Walnut.Shade(0.7f);
        socket.RaycastTarget = false;
        item.socket = socket;

        // The die sits 8 units higher than its socket at y 50, so the socket's lower edge stays
        // visible under it. Its CanvasGroup spans the face, shading and initial, so one alpha can
        // act on the three together.
        SceneObject die = UIFactory.Box(seat, "Die", new Vector2(0f, 58f), new Vector2(DieSize, DieSize));
        die.AddComponent<CanvasGroup>();
        // The skin comes from this device's own preference, so all the seats show the local
        // player's dice whoever sits there. It passes through Normalise before it picks a texture
        // or a letter colour.
        int skin = DiceSkins.Normalise(Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT));
        DieLayer(die, "Face", DiceTextures.Face(skin));
        DieLayer(die, "Shading", DiceTextures.Shading);
        uint rgb = DiceSkins.LetterColour(skin);
        // The colour is packed as 0xRRGGBB; each byte is shifted down, masked and scaled to 0..1.
        // For example 0xFF8000 becomes 1, 0.502 and 0.
        var letterColour = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        TextLabel initial = UIFactory.Text(die, "Initial", string.Empty, new Vector2(0f, 4f), new Vector2(DieSize, DieSize), 104f, letterColour, FontFace.Display);
        initial.RaycastTarget = false;
        item.initialText = initial;
        item.die = die;

        // At (76, 132) and 70 across, the badge overlaps the die's top right corner and reaches x
        // 111, just inside the seat's half width of 114.
        Image badge = UIFactory.Panel(seat, "Checked", new Vector2(76f, 132f), new Vector2(70f, 70f), PresentGreen);
        badge.Shape = ImageShape.Circle;
        badge.OutlineWidth = 4f;
        badge.OutlineColor = Theme.Cream;
        badge.ShadowColor = Theme.Shadow;
        badge.ShadowOffset = new Vector2(0f, -4f);
        badge.RaycastTarget = false;
        Image tick = UIFactory.Panel(badge.SceneObject, "Tick", Vector2.Zero, new Vector2(50f, 50f), Theme.Cream);
        tick.Painter = new TickPainter();
        tick.RaycastTarget = false;
        item.checkedImage = badge.SceneObject;

        // The height of -128 matches the centre of the rack's lip, so the two must move together.
        TextLabel playerName = UIFactory.Text(seat, "PlayerName", string.Empty, new Vector2(0f, -128f), new Vector2(SeatWidth - 16f, 80f), Theme.Small, Theme.Cream, FontFace.BodySemiBold);
        playerName.Wrap = false;
        playerName.RaycastTarget = false;
        item.playerName = playerName;
        // These calls come last, when the item has its labels, die and badge, and leave the seat
        // empty and unticked.
        item.SetPlayer(string.Empty);
        item.SetPresent(false);
    }

    private static void DieLayer(SceneObject die, string name, Texture texture)
    {
        var obj = new SceneObject(name, die);
        obj.Transform.Stretch();
        Image image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = false;
    }
}
