/*
 * Assembles the object tree of the results overview and returns a StatisticsPage whose fields
 * point at the parts. Build makes a clipped, scrolling viewport, hangs one tall block of rows in
 * it, and fills that block with small helpers that each create one kind of row. The figures and
 * the progress charts are sibling objects under the same block, so the page can swap them by
 * switching objects on and off. Texts that show results start empty; StatisticsPage.Setup must run
 * afterwards to fill in the figures and attach the progress button's listener. Positions are fixed
 * offsets, so adding or moving a row means checking its neighbours.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Builds the overview page inside the results panel.</summary>
public static class StatisticsPageBuilder
{
    /// <summary>
    /// Used as the anchor for most rows, so their positions are offsets from the parent's middle
    /// with y pointing up. In a block 1060 high, y runs from 530 at the top to -530 at the bottom.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The height the page's rows need; a shorter panel (under the banner, over the open drawer) scrolls it.</summary>
    public const float ContentHeight = 1060f;

    public static StatisticsPage Build(SceneObject panel)
    {
        // The page is clipped to the panel and scrolls, so it never spills over the tabs or buttons
        // when the banner or the open drawer leave it less room.
        var viewport = new SceneObject("StatisticsPage", panel);
        viewport.Transform.Stretch(40, 40, 24, 24);
        viewport.AddComponent<Mask>();
        // The transparent image covers the gaps between rows, so a drag that starts there has
        // something to land on; the decorative images further down switch their raycasts off.
        Image catcher = viewport.AddComponent<Image>();
        catcher.Color = Color.Clear;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.Viewport = viewport.Transform;
        // The page component sits on the viewport, not on the rows, so the scale its Update sets
        // shrinks the mask and the rows together.
        StatisticsPage page = viewport.AddComponent<StatisticsPage>();

        var root = new SceneObject("Rows", viewport);
        // Anchor and pivot are both at the top middle, so the rows hang from the viewport's upper
        // edge and whatever doesn't fit overflows at the bottom, where scrolling reaches it.
        root.Transform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(900, ContentHeight), new Vector2(0.5f, 1f));
        scroll.Content = root.Transform;

        // The chips and the progress button are children of the rows block itself, so they stay
        // visible whichever view is showing.
        page.gameTypeText = Chip(root, "GameType", -345);
        page.timeText = Chip(root, "Time", -125);
        page.boardSizeText = Chip(root, "BoardSize", 95);
        page.progressButton = GameUi.TextButton(root, "ProgressButton", StatisticsPage.ProgressLabel, new Vector2(335, 486), new Vector2(210, 76), true);
        // The button's label must exist as a child here, or this line throws. ToggleProgress finds
        // the same label again to swap its text.
        page.progressButton.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = 30;

        // This game's figures and the progress charts take turns below the chips.
        var game = new SceneObject("ThisGame", root);
        game.Transform.Stretch();
        page.gamePage = game;
        page.progressPage = BuildProgress(root);
        // Starts hidden to match ShowingProgress, which begins false; otherwise the first toggle
        // would leave the two views out of step.
        page.progressPage.SceneObject.SetActive(false);
        // From here on, rows go under the game object and disappear with it when the charts show.
        // It stretches over the whole block, so the same centre offsets still apply.
        root = game;

        page.wordOfTotalBar = Bar(root, "WordsBar", "Words found", 362);
        page.scoreOfTotalBar = Bar(root, "PointsBar", "Points scored", 252);
        page.scoreOfHighScoreBar = Bar(root, "HighScoreBar", "Of the best score", 142);

        Caption(root, "LengthsCaption", "WORDS BY LENGTH", 62);
        // The order matters: the rows are handed to the page's fields by index, three letters
        // first. Seven indexes are read, so a shorter list would throw, and an eighth name would
        // make a row that no field refers to.
        string[] names = ["3 letters", "4 letters", "5 letters", "6 letters", "7 letters", "8 letters", "9+ letters"];
        var points = new StatPoint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows are 50 high and 58 apart, from y = 4 down to 4 - 6 * 58 = -344. SetData may
            // hide some of them, but the others keep their places, so a gap remains.
            points[i] = Point(root, names[i], 4 - (i * 58));
        }

        (page.threeStatPoint, page.fourStatPoint, page.fiveStatPoint, page.sixStatPoint, page.sevenStatPoint, page.eightStatPoint, page.nineStatPoint) =
            (points[0], points[1], points[2], points[3], points[4], points[5], points[6]);

        Caption(root, "LettersCaption", "LETTERS YOU USED LEAST", -400);
        var letters = new SceneObject("UnderusedLetters", root);
        // The strip reaches down to -478 - 48 = -526, just inside the block's lower edge at -530.
        // Anything added below it needs a larger ContentHeight.
        letters.Transform.Place(Centre, new Vector2(0, -478), new Vector2(560, 96));
        for (int i = 0; i < 5; i++)
        {
            var die = new SceneObject("Letter" + i, letters);
            // Centres run -224, -112, 0, 112, 224, which leaves 20 between dice 92 wide.
            die.Transform.Place(Centre, new Vector2(-224 + (i * 112), 0), new Vector2(92, 92));
            Image face = die.AddComponent<Image>();
            face.Texture = DiceTextures.Face(DiceSkins.Standard);
            face.RaycastTarget = false;
            var shade = new SceneObject("Shading", die);
            shade.Transform.Stretch();
            Image shading = shade.AddComponent<Image>();
            shading.Texture = DiceTextures.Shading;
            shading.RaycastTarget = false;
            // SetData treats each text found under the container as a letter slot and hides that
            // text's parent when there is no letter for it. So a die needs exactly one text,
            // placed directly under it.
            TextLabel letter = GameUi.Text(die, "Text", string.Empty, FontFace.Display, 50, Theme.TextOnLight);
            letter.Transform.Stretch(0, 0, 4, 0);
        }

        page.underutilisedLettersContainer = letters;
        return page;
    }

    private static ProgressPage BuildProgress(SceneObject root)
    {
        var holder = new SceneObject("Progress", root);
        holder.Transform.Stretch();
        ProgressPage page = holder.AddComponent<ProgressPage>();

        BoardSettings.BoardSize[] sizes = [BoardSettings.BoardSize.grid4x4, BoardSettings.BoardSize.grid5x5, BoardSettings.BoardSize.grid6x6];
        for (int i = 0; i < sizes.Length; i++)
        {
            Button button = GameUi.TextButton(holder, "Size" + ProgressPage.SizeName(sizes[i]), ProgressPage.SizeName(sizes[i]), new Vector2(-290 + (i * 290), 380), new Vector2(270, 72), false);
            button.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = 32;
            // Keyed by board size, so the page can find a button without relying on creation
            // order. No click listener is attached here.
            page.sizeButtons[sizes[i]] = button;
        }

        page.summaryText = GameUi.Text(holder, "Summary", string.Empty, FontFace.BodySemiBold, 30, Theme.TextOnLight);
        page.summaryText.Transform.Place(Centre, new Vector2(0, 298), new Vector2(900, 56));

        // The charts share one parent so they can be hidden together; the empty-history text added
        // below occupies the same middle area.
        var charts = new SceneObject("Charts", holder);
        charts.Transform.Stretch();
        page.chartsRoot = charts;
        string[] captions = ["SCORE", "WORDS FOUND", "SHARE OF THE BOARD'S POINTS"];
        for (int i = 0; i < captions.Length; i++)
        {
            // Each chart takes a band of 250, with y at 150, -100 and -350. The caption sits 90
            // above y and the chart 20 below it, so the last chart ends at -370 - 90 = -460.
            float y = 150 - (i * 250);
            TextLabel caption = GameUi.Text(charts, "Caption" + i, captions[i], FontFace.BodyBold, 28, Theme.TextOnLightMuted);
            caption.Transform.Place(Centre, new Vector2(-160, y + 90), new Vector2(580, 40));
            caption.Alignment = TextAlignment.MiddleLeft;
            caption.CharacterSpacing = 3;
            TextLabel top = GameUi.Text(charts, "Top" + i, string.Empty, FontFace.Body, 28, Theme.TextOnLightMuted);
            top.Transform.Place(Centre, new Vector2(330, y + 90), new Vector2(240, 40));
            top.Alignment = TextAlignment.MiddleRight;
            var chartObject = new SceneObject("Chart" + i, charts);
            chartObject.Transform.Place(Centre, new Vector2(0, y - 20), new Vector2(900, 180));
            Image chart = chartObject.AddComponent<Image>();
            chart.Painter = new ProgressChartPainter { LineColour = i == 0 ? Theme.Teal : i == 1 ? Theme.Walnut : Theme.TealDark };
            chart.RaycastTarget = false;
            // Entries are added in the order of the captions: score, words, share of points.
            page.charts.Add((caption, top, chart));
        }

        page.emptyText = GameUi.Text(holder, "Empty", string.Empty, FontFace.BodySemiBold, Theme.Body, Theme.TextOnLightMuted);
        page.emptyText.Transform.Place(Centre, new Vector2(0, 0), new Vector2(860, 240));
        page.emptyText.Wrap = true;
        return page;
    }

    private static TextLabel Chip(SceneObject root, string name, float x)
    {
        SceneObject chip = GameUi.Panel(root, name + "Chip", new Vector2(x, 486), new Vector2(200, 76), Theme.Walnut, Theme.WalnutDark, 38);
        TextLabel text = GameUi.Text(chip, name, string.Empty, FontFace.BodySemiBold, Theme.Small, Theme.Cream);
        return text;
    }

    private static void Caption(SceneObject root, string name, string text, float y)
    {
        TextLabel caption = GameUi.Text(root, name, text, FontFace.BodyBold, 30, Theme.TextOnLightMuted);
        caption.Transform.Place(Centre, new Vector2(0, y), new Vector2(880, 44));
        caption.CharacterSpacing = 3;
    }

    private static FillBar Bar(SceneObject root, string name, string caption, float y)
    {
        var holder = new SceneObject(name, root);
        holder.Transform.Place(Centre, new Vector2(0, y), new Vector2(880, 96));
        TextLabel info = GameUi.Text(holder, "Info", caption, FontFace.BodySemiBold, 36, Theme.TextOnLight);
        // Anchored to the holder's top left corner. A centre 22 below the top with a height of 44
        // puts the text flush with the upper edge, clear of the track beneath.
        info.Transform.Place(new Vector2(0f, 1f), new Vector2(0, -22), new Vector2(600, 44), new Vector2(0f, 0.5f));
        info.Alignment = TextAlignment.MiddleLeft;
        TextLabel percent = GameUi.Text(holder, "Percent", string.Empty, FontFace.Display, 40, Theme.TextOnLight);
        percent.Transform.Place(new Vector2(1f, 1f), new Vector2(0, -22), new Vector2(200, 44), new Vector2(1f, 0.5f));
        percent.Alignment = TextAlignment.MiddleRight;

        (Slider slider, Image fill) = Track(holder, new Vector2(0, -30), new Vector2(880, 26));
        FillBar bar = holder.AddComponent<FillBar>();
        bar.infoText = info;
        bar.percentText = percent;
        bar.fillImage = fill;
        bar.slider = slider;
        // Called once the texts, fill and slider are assigned, so that setup finds them in place.
        bar.Setup(false);
        return bar;
    }

    private static StatPoint Point(SceneObject root, string name, float y)
    {
        var holder = new SceneObject(name, root);
        holder.Transform.Place(Centre, new Vector2(0, y), new Vector2(880, 50));
        TextLabel label = GameUi.Text(holder, "Label", name, FontFace.Body, 32, Theme.TextOnLight);
        label.Transform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(170, 50), new Vector2(0f, 0.5f));
        label.Alignment = TextAlignment.MiddleLeft;
        TextLabel count = GameUi.Text(holder, "Count", string.Empty, FontFace.Display, 34, Theme.TextOnLight);
        // The count's right edge is 120 in from the row's end, leaving 10 before the percentage's
        // box, which is 110 wide.
        count.Transform.Place(new Vector2(1f, 0.5f), new Vector2(-120, 0), new Vector2(70, 50), new Vector2(1f, 0.5f));
        count.Alignment = TextAlignment.MiddleRight;
        TextLabel percent = GameUi.Text(holder, "Percent", string.Empty, FontFace.Body, 30, Theme.TextOnLightMuted);
        percent.Transform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(110, 50), new Vector2(1f, 0.5f));
        percent.Alignment = TextAlignment.MiddleRight;

        (Slider slider, Image fill) = Track(holder, new Vector2(25, 0), new Vector2(500, 22));
        // Replaces the amber that Track gives by default, which sets the length rows apart from
        // the three large bars.
        fill.Color = Theme.Teal;
        fill.GradientBottom = Theme.TealDark;
        var barObject = new SceneObject("Bar", holder);
        // This bar gets no texts of its own, because the count and percentage belong to the
        // StatPoint. SetData calls the point's Setup before giving it a share.
        FillBar bar = barObject.AddComponent<FillBar>();
        bar.fillImage = fill;
        bar.slider = slider;

        StatPoint point = holder.AddComponent<StatPoint>();
        point.mainText = count;
        point.percentageText = percent;
        point.fillbar = bar;
        return point;
    }

    private static (Slider Slider, Image Fill) Track(SceneObject parent, Vector2 position, Vector2 size)
    {
        var track = new SceneObject("Track", parent);
        track.Transform.Place(Centre, position, size);
        // A radius of half the height gives round ends: 13 for a bar 26 high, 11 for one 22 high.
        Image trackImage = track.AddComponent<Image>().Rounded(size.Y / 2);
        trackImage.Color = Theme.Walnut.WithAlpha(0.16f);
        trackImage.RaycastTarget = false;
        var fillObject = new SceneObject("Fill", track);
        fillObject.Transform.Stretch();
        Image fill = fillObject.AddComponent<Image>().Rounded(size.Y / 2);
        fill.Color = Theme.Amber;
        fill.GradientBottom = Theme.AmberDark;
        fill.RaycastTarget = false;
        Slider slider = track.AddComponent<Slider>();
        slider.FillRect = fillObject.Transform;
        // The slider only displays a value, so the player can't drag it.
        slider.Interactable = false;
        return (slider, fill);
    }
}
