/*
 * Shows one board size's recent games at a time. Setup takes the series and wires the size buttons
 * to Show, which restyles the buttons, switches between the charts and the empty text, and hands
 * each chart's values and scale to its ProgressChartPainter. Line and NiceTop work out those
 * scales. The button, label and chart fields are filled from outside, and Setup reads the buttons,
 * so they must be in place before it is called.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The statistics page's progress view: the recent games of one board size as three line charts
/// (score, words found, share of the board's points) with the best game marked.
/// </summary>
public sealed class ProgressPage : Component
{
    public const string EmptyText = "No {0} games yet.\nEvery game you finish adds a point here.";
    public const string OneGameText = "One {0} game so far. Play another to draw a line.";

    public readonly Dictionary<BoardSettings.BoardSize, Button> sizeButtons = [];
    /// <summary>
    /// Matched by position to the score, words and share lines built in Show, so the order of
    /// entries decides which chart shows what.
    /// </summary>
    public readonly List<(TextLabel Caption, TextLabel Top, Image Chart)> charts = [];
    public TextLabel? summaryText;
    public TextLabel? emptyText;
    public SceneObject? chartsRoot;

    /// <summary>
    /// Starts empty, so Show before Setup finds no games and takes the empty path.
    /// </summary>
    private Dictionary<BoardSettings.BoardSize, ProgressSeries> series = [];

    public BoardSettings.BoardSize ShownSize { get; private set; }

    public void Setup(Dictionary<BoardSettings.BoardSize, ProgressSeries> allSeries, BoardSettings.BoardSize size)
    {
        series = allSeries;
        foreach ((BoardSettings.BoardSize s, Button button) in sizeButtons)
        {
            BoardSettings.BoardSize chosen = s;
            // Clears earlier handlers, so that a second Setup does not make one press call Show
            // twice; listeners added elsewhere go too.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Show(chosen));
        }

        Show(size);
    }

    public void Show(BoardSettings.BoardSize size)
    {
        ShownSize = size;
        foreach ((BoardSettings.BoardSize s, Button button) in sizeButtons)
        {
            // The chosen size is the amber one, and its label says so in words too.
            bool chosen = s == size;
            if (button.SceneObject.GetComponent<Image>() is { } face)
            {
                face.Color = chosen ? Theme.Amber : Theme.WalnutLight;
                face.GradientBottom = chosen ? Theme.AmberDark : Theme.Walnut;
            }

            if (button.SceneObject.GetComponentInChildren<TextLabel>() is { } label)
            {
                // A size with no series counts as zero games, and its button still shows that
                // number.
                int games = series.GetValueOrDefault(s)?.Points.Count ?? 0;
                label.Text = SizeName(s) + " · " + games.ToString(CultureInfo.InvariantCulture);
                label.Color = chosen ? Theme.TextOnLight : Theme.TextOnDark;
            }
        }

        ProgressSeries? shown = series.GetValueOrDefault(size);
        string name = SizeName(size);
        int count = shown?.Points.Count ?? 0;
        chartsRoot?.SetActive(count > 0);
        if (emptyText != null)
        {
            emptyText.SceneObject.SetActive(count == 0);
            emptyText.Text = string.Format(CultureInfo.InvariantCulture, EmptyText, name);
        }

        // Leaves the painters with their previous values, which is harmless to the display because
        // chartsRoot was switched off above.
        if (shown == null || count == 0)
        {
            SetText(summaryText, string.Empty);
            return;
        }

        // The check above guarantees at least one point here, which is what the null-forgiving
        // operator relies on.
        ProgressPoint best = shown.Best!;
        SetText(summaryText, count == 1
            ? string.Format(CultureInfo.InvariantCulture, OneGameText, name)
            : string.Format(CultureInfo.InvariantCulture, "Last {0} games on {1}. Best: {2} points on {3:d MMM}", count, name, best.Score, best.Time.ToLocalTime()));

        (IReadOnlyList<float?> Values, float Top, string TopText)[] lines =
        [
            Line(shown.Points.Select(p => (float?)p.Score).ToList(), v => v.ToString("0", CultureInfo.InvariantCulture)),
            Line(shown.Points.Select(p => p.Words.HasValue ? (float?)p.Words.Value : null).ToList(), v => v.ToString("0", CultureInfo.InvariantCulture)),
            Line(shown.Points.Select(p => p.Share.HasValue ? (float?)(p.Share.Value * 100f) : null).ToList(), v => v.ToString("0", CultureInfo.InvariantCulture) + "%", 100f),
        ];
        // Stops at the shorter of the two collections, so a page with fewer charts still works.
        for (int i = 0; i < charts.Count && i < lines.Length; i++)
        {
            (TextLabel _, TextLabel top, Image chart) = charts[i];
            if (chart.Painter is ProgressChartPainter painter)
            {
                painter.Values = lines[i].Values;
                painter.Top = lines[i].Top;
                painter.BestIndex = shown.BestIndex;
            }

            // With no recorded value the scale would still read 5, NiceTop's minimum, so the label
            // says so in words instead.
            bool any = lines[i].Values.Any(v => v.HasValue);
            top.Text = any ? lines[i].TopText : "not recorded";
        }
    }

    /// <summary>The values with a top rounded up to a readable figure.</summary>
    private static (IReadOnlyList<float?> Values, float Top, string TopText) Line(List<float?> values, Func<float, string> format, float cap = float.MaxValue)
    {
        // Missing values are left out, and DefaultIfEmpty supplies zero because Max throws on an
        // empty sequence of floats.
        float max = values.Where(v => v.HasValue).Select(v => v!.Value).DefaultIfEmpty(0f).Max();
        // The cap holds the share chart at 100: a best share of 34 gives a top of 50, and one of
        // 62 gives 100.
        float top = Math.Min(cap, NiceTop(max));
        return (values, top, format(top));
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="max"/> (and at least 5).</summary>
    public static float NiceTop(float max)
    {
        if (max <= 5f)
        {
            return 5f;
        }

        // The largest power of ten not above max. For 340 it is 100, and the steps try 100, 200
        // and then 500, which is returned; 730 goes on to 1000.
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(max)));
        foreach (float step in new[] { 1f, 2f, 5f, 10f })
        {
            if (step * power >= max)
            {
                return step * power;
            }
        }

        return 10f * power;
    }

    /// <summary>
    /// Any size other than the two named falls through to 4×4, so a new board size needs its own
    /// case here.
    /// </summary>
    public static string SizeName(BoardSettings.BoardSize size) => size switch
    {
        BoardSettings.BoardSize.grid5x5 => "5×5",
        BoardSettings.BoardSize.grid6x6 => "6×6",
        _ => "4×4",
    };

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
