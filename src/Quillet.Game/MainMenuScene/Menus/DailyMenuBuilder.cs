/*
 * Creates the daily screen's controls on a card and stores them in the fields of the `DailyMenu`
 * it is given. `Fill` works from top to bottom: four small info panels, the wide state panel, the
 * framed board, then the button row with a hint below it. `Panel` makes the text panels and
 * chooses their inner layout from their height. No listeners are attached and no daily data is
 * loaded here, so the menu's fields must be filled before code that relies on them runs. Each call
 * creates a new set of objects, so a card should be filled once.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Lays the daily screen out on its card (840 × 1240, centre origin): the date, own and best score and the
/// wins in a row, the state message, the small board in its frame, the day buttons around the play tile.
/// </summary>
public static class DailyMenuBuilder
{
    /// <summary>
    /// Heights are measured from the card's centre, so its edges lie at +620 and -620. The row's
    /// panels are 170 tall and span 445 to 275; the state panel is 110 tall and spans 267 to 157,
    /// which leaves a gap of 8.
    /// </summary>
    private const float RowY = 360f;
    private const float StateY = 212f;
    private const float BoardY = -95f;
    private const float ButtonsY = -425f;

    public static void Fill(DailyMenu menu, SceneObject card)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(card);
        // Panels 192 wide with centres 208 apart leave gaps of 16, and the outer edges at ±408
        // stay inside the card's ±420. Widening the panels means moving all four centres.
        var small = new Vector2(192f, 170f);
        menu.infoTextObject = Panel(card, "DateText", new Vector2(-312f, RowY), small, Theme.Body);
        menu.scoreTextObject = Panel(card, "ScoreText", new Vector2(-104f, RowY), small, Theme.Header);
        menu.scoreTextObject.SetSecondaryText("Your score.");
        menu.bestScoreTextObject = Panel(card, "BestScoreText", new Vector2(104f, RowY), small, Theme.Header);
        menu.totalWinsTextObject = Panel(card, "TotalWinsText", new Vector2(312f, RowY), small, Theme.Header);
        menu.totalWinsTextObject.SetSecondaryText("Daily wins.");
        menu.completedTextObject = Panel(card, "CompletedText", new Vector2(0f, StateY), new Vector2(790f, 110f), Theme.Body);
        // The frame follows the scaled board's tray and adds 40, a margin of 20 on each side, so a
        // change of board scale resizes tray, holder and fade together.
        float frameSide = (PhysicalBoard.DEFAULT_BOARD_SIZE * DailyMenu.BoardScale * PhysicalBoard.TrayShare) + 40f;
        SceneObject frame = UIFactory.Box(card, "BoardFrame", new Vector2(0f, BoardY), new Vector2(frameSide, frameSide));
        Image tray = UIFactory.Panel(frame, "Tray", Vector2.Zero, new Vector2(frameSide, frameSide), Theme.WalnutLight, Theme.RadiusLarge);
        tray.GradientBottom = Theme.WalnutDark;
        tray.ShadowColor = Theme.Shadow;
        tray.RaycastTarget = false;
        SceneObject boardHolder = UIFactory.Box(frame, "Content", Vector2.Zero, new Vector2(frameSide, frameSide));
        // Created after the board holder and as large as the frame, so it can cover the whole
        // board; it takes no raycasts.
        Image fade = UIFactory.Panel(frame, "Fade", Vector2.Zero, new Vector2(frameSide, frameSide), Color.Black, Theme.RadiusLarge);
        fade.RaycastTarget = false;
        AnimatedUIObject boardObject = frame.AddComponent<AnimatedUIObject>();
        boardObject.content = boardHolder;
        boardObject.fadeImage = fade;
        menu.boardObject = boardObject;
        PhysicalBoard board = PhysicalBoard.CreateNewPhyscialBoard(boardHolder);
        board.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        board.touchingLettersDisabled = true;
        board.findingWordsDisabled = true;
        menu.board = board;

        // Today's letters stay hidden until the game starts; the tray says so instead of lying empty.
        TextLabel hidden = UIFactory.Text(boardHolder, "HiddenBoardText", "?", Vector2.Zero, new Vector2(frameSide, frameSide), 200f, Theme.Cream.WithAlpha(0.55f), FontFace.Display);
        hidden.RaycastTarget = false;
        menu.hiddenBoardText = hidden;

        menu.prevDailyButton = UIFactory.Button(card, "PrevDailyButton", "<", new Vector2(-300f, ButtonsY), new Vector2(140f, 130f), Theme.WalnutLight, Theme.Cream);
        menu.nextDailyButton = UIFactory.Button(card, "NextDailyButton", ">", new Vector2(300f, ButtonsY), new Vector2(140f, 130f), Theme.WalnutLight, Theme.Cream);
        menu.startButton = ComponentBuilder.MultiFlipButton(card, "StartButton", new Vector2(0f, ButtonsY), new Vector2(380f, 130f), "PLAY", "WINNER");
        // Centred 90 below the buttons: their lower edge is at -490 and the hint's box starts at
        // -495.
        TextLabel hint = UIFactory.Text(card, "BottomInfoText", string.Empty, new Vector2(-300f, ButtonsY - 90f), new Vector2(300f, 40f), Theme.Small, Theme.TextOnLightMuted);
        hint.RaycastTarget = false;
        menu.bottomInfoText = hint;
    }

    private static AnimatedTextObject Panel(SceneObject card, string name, Vector2 position, Vector2 size, float primarySize)
    {
        AnimatedTextObject panel = ComponentBuilder.AnimatedTextPanel(card, name, position, size);
        if (panel.primaryText != null)
        {
            panel.primaryText.FontSize = primarySize;
            panel.primaryText.Wrap = true;
            // Tall panels keep room for a second line: at height 170 the first line spans 72 to
            // -28 and the second -30 to -74. At height 110 the first line is centred and gets 90.
            panel.primaryText.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, size.Y > 150f ? 22f : 0f), new Vector2(size.X - 20f, size.Y > 150f ? 100f : size.Y - 20f));
        }

        if (panel.secondaryText != null)
        {
            panel.secondaryText.FontSize = Theme.Small;
            panel.secondaryText.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), new Vector2(size.X - 12f, 44f));
        }

        return panel;
    }
}
