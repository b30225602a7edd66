/*
 * Shows a set of results as a row of bars with summary texts. SetData first calls Clear, then has
 * HistogramLayout compute the bars and texts, takes one DoubleFillBar per entry and finally lets
 * Arrange place them. Bars are recycled: Clear moves them from contentParent to barCacheParent,
 * and TakeBar draws from there before it asks barTemplate for a new one. The children of
 * contentParent are the only record of which bars are shown, and their order sets the order on
 * screen.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The day's results as twenty bars from the lowest to the best score, the player's own bar in red
/// with its marker, and a divider at the top-percentage line.
/// </summary>
public sealed partial class Histogram : Component
{
    public const int BAR_COUNT = HistogramLayout.BarCount;

    public SceneObject? contentParent;
    public SceneObject? barCacheParent;

    /// <summary>Makes a new bar under the given parent.</summary>
    public Func<SceneObject, DoubleFillBar>? barTemplate;
    public HistogramDivider? divider;
    public TextGraphic? yourScoreText;
    public TextGraphic? bestScoreText;
    public TextGraphic? percentOfBestScoreText;
    public TextGraphic? percentOfAllPlayersText;
    public TextGraphic? totalPlayersText;

    /// <summary>The player whose bar is marked; by default the signed-in player.</summary>
    public Func<string?> currentUserID = GlobalGameState.GetUserID;

    /// <summary>The layout of the bars shown now, or null after <see cref="Clear"/>.</summary>
    public HistogramLayout? CurrentLayout { get; private set; }

    public void Setup() => Clear();

    /// <summary>Shows <paramref name="items"/>, sorted highest first.</summary>
    public void SetData(IReadOnlyList<HistogramItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        // The old bars go back to the cache first, so the loop below can reuse them.
        Clear();
        var layout = HistogramLayout.Compute(items, currentUserID(), HistogramSettings.TopPlacementPercentageThreshold);
        CurrentLayout = layout;
        SetText(bestScoreText, layout.BestScoreText);
        SetText(totalPlayersText, layout.TotalPlayersText);
        // The dashes stay when no bar holds the player; the loop replaces them when one does.
        SetText(yourScoreText, "-");
        SetText(percentOfBestScoreText, "-");
        SetText(percentOfAllPlayersText, "-");
        // The summary texts are already filled by now, so they work without a bar area.
        if (contentParent == null)
        {
            return;
        }

        for (var j = 0; j < layout.Bars.Count; j++)
        {
            var spec = layout.Bars[j];
            var bar = TakeBar();
            if (bar == null)
            {
                // TakeBar has logged the missing template; the bars made so far are still
                // arranged.
                break;
            }

            // Setup comes before the colour and marker calls because a new bar records its
            // defaults there, and a reused one is reset.
            bar.Setup(true);
            // Bar j is already in the content, so the divider joins it after bar j and before bar
            // j + 1, the order Arrange follows.
            if (j == layout.DividerAfterBar && divider != null)
            {
                divider.SceneObject.Transform.SetParent(contentParent.Transform);
                divider.SceneObject.SetActive(true);
                divider.SetText(HistogramSettings.HistogramDividerText);
            }

            bar.SetValue(spec.Fill);
            bar.SetInfoText(spec.Label);
            if (spec.HoldsPlayer)
            {
                bar.SetMainColor(Theme.PlayerBar);
                SetText(yourScoreText, layout.YourScoreText);
                SetText(percentOfBestScoreText, layout.PercentOfBestScoreText);
                SetText(percentOfAllPlayersText, layout.PercentOfAllPlayersText);
                bar.ShowMarker();
            }
        }

        Arrange();
    }

    public void Clear()
    {
        CurrentLayout = null;
        if (divider != null)
        {
            // The divider is parked under the histogram itself, so it is not among the content's
            // children when the next bars are added.
            divider.SceneObject.Transform.SetParent(Transform);
            divider.SceneObject.SetActive(false);
        }

        SetText(yourScoreText, string.Empty);
        SetText(bestScoreText, string.Empty);
        SetText(percentOfBestScoreText, string.Empty);
        SetText(percentOfAllPlayersText, string.Empty);
        SetText(totalPlayersText, string.Empty);
        if (contentParent == null)
        {
            return;
        }

        // ShownBars returns a separate list, so moving bars out of the content does not disturb
        // this loop.
        foreach (var bar in ShownBars())
        {
            bar.Clear();
            if (barCacheParent != null)
            {
                bar.SceneObject.Transform.SetParent(barCacheParent.Transform);
                bar.SceneObject.SetActive(false);
            }
            else
            {
                // With no cache to hold it, the bar is destroyed and TakeBar will need the
                // template next time.
                bar.SceneObject.Destroy();
            }
        }
    }

    /// <summary>Number of bars shown.</summary>
    public int GetCount() => ShownBars().Count;

    private List<DoubleFillBar> ShownBars() =>
        contentParent == null
            ? []
            : contentParent.Transform.Children
                .Select(t => t.SceneObject.GetComponent<DoubleFillBar>())
                .OfType<DoubleFillBar>()
                .ToList();

    /// <summary>
    /// Callers must have checked that contentParent is set; null means there was neither a cached
    /// bar nor a template.
    /// </summary>
    private DoubleFillBar? TakeBar()
    {
        var cached = barCacheParent?.Transform.Children
            .Select(t => t.SceneObject.GetComponent<DoubleFillBar>())
            .OfType<DoubleFillBar>()
            .FirstOrDefault();
        if (cached != null)
        {
            cached.SceneObject.Transform.SetParent(contentParent!.Transform);
            cached.SceneObject.SetActive(true);
            return cached;
        }

        if (barTemplate == null)
        {
            Log.Error("Histogram has no bar template.");
            return null;
        }

        var bar = barTemplate(contentParent!);
        bar.SceneObject.Transform.SetParent(contentParent!.Transform);
        bar.Transform.LocalScale = Vector3.One;
        return bar;
    }

    /// <summary>Lays the bars side by side across the content; the divider sits on the gap it follows.</summary>
    private void Arrange()
    {
        var area = contentParent!.Transform.Size;
        // The width is split by BAR_COUNT, not by the bars present, so fewer bars keep their width
        // and leave the right end empty.
        var slot = area.X / BAR_COUNT;
        // Tracks the left edge of the next slot, measured from the centre. With a width of 400 and
        // 20 bars, a slot is 20, the first bar is centred at -200 + 10 = -190, and a divider after
        // the fifth bar sits at -200 + 100 = -100.
        var x = -area.X / 2f;
        foreach (var child in contentParent.Transform.Children)
        {
            if (child.SceneObject.GetComponent<DoubleFillBar>() != null)
            {
                child.Place(new Vector2(0.5f, 0.5f), new Vector2(x + (slot / 2f), 0f), new Vector2(slot, area.Y));
                x += slot;
            }
            else if (divider != null && child.SceneObject == divider.SceneObject)
            {
                // The divider does not advance x, so it straddles the boundary between two bars
                // without shifting those after it.
                child.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(6f, area.Y));
            }
        }
    }

    private static void SetText(TextGraphic? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}
