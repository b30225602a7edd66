/*
 * Lays out statistics widgets: a histogram with its bars, a labelled horizontal bar and a
 * single-figure tile. Each public builder makes the scene objects, hands the parts to a behaviour
 * component and calls its Setup last, so a new part must be assigned before that call. Histogram
 * gives its component a function that calls HistogramBar, which gets its two fills from
 * VerticalFill; StatPoint reuses FillBar for its bottom strip. Positions are measured from the
 * parent's centre with y pointing up.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

public static partial class ComponentBuilder
{
    /// <summary>
    /// Histogram uses both heights to place the baseline and HistogramBar uses them for the foot of
    /// the bar. The baseline, 4 thick and centred 78 above the chart's bottom, has its top edge at
    /// 80, just where the bars start, so the two formulas must change together.
    /// </summary>
    private const float BarLabelHeight = 44f;
    private const float MarkerSize = 30f;

    /// <summary>
    /// A histogram panel: the five figures across the top, twenty bars below with their labels,
    /// the divider and the player's marker. Set up and empty.
    /// </summary>
    public static Histogram Histogram(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var panel = UIFactory.Panel(parent, name, position, size, Theme.TableRaised, Theme.RadiusLarge);
        panel.OutlineWidth = 4f;
        panel.OutlineColor = Theme.Rim.WithAlpha(0.45f);
        var root = panel.SceneObject;
        var histogram = root.AddComponent<Histogram>();

        // Order matters: the index of a caption decides which histogram field receives its value
        // text below.
        string[] captions = ["Your score", "Best", "Of best", "Beat", "Players"];
        var figures = new TextGraphic[captions.Length];
        var cell = (size.X - 40f) / captions.Length;
        var figuresY = (size.Y / 2f) - 100f;
        for (var i = 0; i < captions.Length; i++)
        {
            // With size.X = 1040 a cell is 200 wide and the centres fall at -400, -200, 0, 200 and
            // 400.
            var x = (-(size.X - 40f) / 2f) + (cell / 2f) + (i * cell);
            UIFactory.Text(root, captions[i], captions[i], new Vector2(x, figuresY + 45f), new Vector2(cell, 40f), Theme.Smallest, Theme.MutedText, Theme.BodyFont);
            figures[i] = UIFactory.Text(root, captions[i] + "Value", "-", new Vector2(x, figuresY - 10f), new Vector2(cell, 70f), Theme.Header, i == 0 ? Theme.PlayerBar : Theme.TextOnDark, Theme.DisplayFont);
        }

        histogram.yourScoreText = figures[0];
        histogram.bestScoreText = figures[1];
        histogram.percentOfBestScoreText = figures[2];
        histogram.percentOfAllPlayersText = figures[3];
        histogram.totalPlayersText = figures[4];

        // The chart stands 35 above the panel's bottom and leaves 225 above it for the figures: a
        // panel 660 high gets a chart of 400, spanning -295 to 105.
        var chartSize = new Vector2(size.X - 70f, size.Y - 260f);
        var chart = UIFactory.Box(root, "Content", new Vector2(0f, -(size.Y / 2f) + 35f + (chartSize.Y / 2f)), chartSize);
        var baseline = UIFactory.Panel(root, "Baseline", new Vector2(0f, chart.Transform.LocalPosition.Y - (chartSize.Y / 2f) + BarLabelHeight + MarkerSize + 4f), new Vector2(chartSize.X, 4f), Theme.Rim.WithAlpha(0.6f));
        baseline.RaycastTarget = false;
        // Made after the chart, whose position it needs, then moved ahead of it in sibling order.
        baseline.Transform.SetAsFirstSibling();
        var cache = UIFactory.Box(root, "BarCache", Vector2.Zero, Vector2.Zero);
        histogram.contentParent = chart;
        histogram.barCacheParent = cache;
        // The full name is needed because a bare Histogram in an expression here means the method
        // of that name.
        var slot = new Vector2(chartSize.X / Quillet.Game.Histogram.BAR_COUNT, chartSize.Y);
        histogram.barTemplate = p => HistogramBar(p, slot);

        var dividerObj = UIFactory.Box(root, "Divider", Vector2.Zero, new Vector2(6f, chartSize.Y));
        var line = UIFactory.Panel(dividerObj, "Line", new Vector2(0f, 10f), new Vector2(4f, chartSize.Y - 80f), Theme.Amber.WithAlpha(0.85f));
        line.RaycastTarget = false;
        var divider = dividerObj.AddComponent<HistogramDivider>();
        var dividerText = UIFactory.Text(dividerObj, "Text", string.Empty, new Vector2(0f, (chartSize.Y / 2f) - 20f), new Vector2(140f, 40f), Theme.Smallest, Theme.Amber, Theme.BodyStrongFont);
        dividerText.Wrap = false;
        divider.dividerText = dividerText;
        histogram.divider = divider;
        histogram.Setup();
        return histogram;
    }

    /// <summary>One histogram bar of <paramref name="slot"/> size: a bevelled vertical fill, label and marker.</summary>
    public static DoubleFillBar HistogramBar(SceneObject parent, Vector2 slot)
    {
        var root = UIFactory.Box(parent, "Bar", Vector2.Zero, slot);
        var bar = root.AddComponent<DoubleFillBar>();
        var bottom = -(slot.Y / 2f) + BarLabelHeight + MarkerSize + 6f;
        // For a slot 400 high, bottom is -120 and height is 200 + 120 - 50 = 270, which leaves 50
        // free above a full bar.
        var height = (slot.Y / 2f) - bottom - 50f;
        var width = slot.X * 0.78f;
        bar.lowerSlider = VerticalFill(root, "Lower", bottom, height, width, Theme.AmberDark, out var lowerFill);
        // The upper fill starts 3 higher, is 10 narrower and ends at the same top, so when both
        // are full the dark lower one shows at the sides and foot.
        bar.slider = VerticalFill(root, "Upper", bottom + 3f, height - 3f, width - 10f, Theme.Amber, out var fill);
        bar.lowerFillImage = lowerFill;
        bar.fillImage = fill;
        var label = UIFactory.Text(root, "Info", string.Empty, new Vector2(0f, -(slot.Y / 2f) + MarkerSize + (BarLabelHeight / 2f)), new Vector2(slot.X * 2.4f, BarLabelHeight), Theme.Smallest, Theme.MutedText, Theme.BodyStrongFont);
        label.Wrap = false;
        bar.infoText = label;
        var marker = UIFactory.Panel(root, "Marker", new Vector2(0f, -(slot.Y / 2f) + (MarkerSize / 2f)), new Vector2(MarkerSize, MarkerSize), Theme.PlayerBar);
        marker.Painter = new TrianglePainter();
        marker.RaycastTarget = false;
        bar.marker = marker.SceneObject;
        bar.Setup(true);
        return bar;
    }

    /// <summary>A labelled horizontal bar with its share written at the end.</summary>
    public static FillBar FillBar(SceneObject parent, string name, Vector2 position, Vector2 size, string info, bool hidePercentage = false)
    {
        var root = UIFactory.Box(parent, name, position, size);
        var fillBar = root.AddComponent<FillBar>();
        // The track takes 45% of the height up to 44: a height of 100 gives 44, a height of 26
        // gives 11.7. The slider is 8 smaller, so the bar must be taller than about 18 for any
        // fill to remain.
        var trackHeight = MathF.Min(44f, size.Y * 0.45f);
        var trackY = -(size.Y / 2f) + (trackHeight / 2f);
        var track = UIFactory.Panel(root, "Track", new Vector2(0f, trackY), new Vector2(size.X, trackHeight), Theme.TableEdge, trackHeight / 2f);
        track.OutlineWidth = 3f;
        track.OutlineColor = Theme.Rim.WithAlpha(0.4f);
        var sliderObj = UIFactory.Box(root, "Slider", new Vector2(0f, trackY), new Vector2(size.X - 8f, trackHeight - 8f));
        var slider = sliderObj.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = UIFactory.Panel(sliderObj, "Fill", Vector2.Zero, Vector2.Zero, Theme.Amber, (trackHeight - 8f) / 2f);
        fill.GradientBottom = Theme.AmberDark;
        fill.RaycastTarget = false;
        slider.FillRect = fill.Transform;
        fillBar.slider = slider;
        fillBar.fillImage = fill;
        // Reduces to trackHeight / 2, so the texts fill exactly the space above the track. Info
        // spans -0.5 to 0.2 of the width and the percentage 0.2 to 0.5, so they meet without
        // overlapping.
        var textY = (size.Y / 2f) - ((size.Y - trackHeight) / 2f);
        fillBar.infoText = UIFactory.Text(root, "Info", info, new Vector2(-size.X * 0.15f, textY), new Vector2(size.X * 0.7f, size.Y - trackHeight), Theme.Body, Theme.TextOnDark, Theme.BodyStrongFont, TextAlignment.MiddleLeft);
        fillBar.percentText = UIFactory.Text(root, "Percent", string.Empty, new Vector2(size.X * 0.35f, textY), new Vector2(size.X * 0.3f, size.Y - trackHeight), Theme.Body, Theme.Amber, Theme.DisplayFont, TextAlignment.MiddleRight);
        fillBar.Setup(hidePercentage);
        return fillBar;
    }

    /// <summary>A statistic: the count large, its share beneath, a bar along the bottom.</summary>
    public static StatPoint StatPoint(SceneObject parent, string name, Vector2 position, Vector2 size, string caption)
    {
        var panel = UIFactory.Panel(parent, name, position, size, Theme.TableRaised, Theme.RadiusMedium);
        var root = panel.SceneObject;
        var point = root.AddComponent<StatPoint>();
        UIFactory.Text(root, "Caption", caption, new Vector2(0f, (size.Y / 2f) - 34f), new Vector2(size.X - 20f, 40f), Theme.Smallest, Theme.MutedText);
        point.mainText = UIFactory.Text(root, "Main", "0", new Vector2(0f, 8f), new Vector2(size.X - 20f, size.Y * 0.38f), Theme.Header, Theme.TextOnDark, Theme.DisplayFont);
        point.percentageText = UIFactory.Text(root, "Percentage", "0%", new Vector2(0f, -(size.Y * 0.22f)), new Vector2(size.X - 20f, 40f), Theme.Small, Theme.Amber, Theme.BodyStrongFont);
        // The share already has its own text in percentageText, so the bar hides the one it would
        // write.
        point.fillbar = FillBar(root, "Bar", new Vector2(0f, -(size.Y / 2f) + 24f), new Vector2(size.X - 36f, 26f), string.Empty, hidePercentage: true);
        point.Setup();
        return point;
    }

    /// <summary>
    /// The box takes height as its x size and width as its y size, since the quarter turn swaps
    /// them: height 270 and width 39 end up 39 wide and 270 tall. The fill has no size of its own
    /// and is handed to the slider as its FillRect.
    /// </summary>
    private static Slider VerticalFill(SceneObject parent, string name, float bottom, float height, float width, Color colour, out Image fill)
    {
        // A horizontal slider turned a quarter about z: its left end becomes the bottom.
        var obj = UIFactory.Box(parent, name, new Vector2(0f, bottom + (height / 2f)), new Vector2(height, width));
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var slider = obj.AddComponent<Slider>();
        slider.Interactable = false;
        fill = UIFactory.Panel(obj, "Fill", Vector2.Zero, Vector2.Zero, colour, MathF.Min(8f, width / 3f));
        fill.RaycastTarget = false;
        slider.FillRect = fill.Transform;
        return slider;
    }
}
