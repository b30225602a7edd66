namespace Quillet.Game;

/// <summary>How many rows of a word list are shown, twenty more each time the list is scrolled to its end.</summary>
public static class WordListPaging
{
    /// <summary>Rows per page.</summary>
    public const int PageSize = 20;

    /// <summary>A list counts as scrolled to the bottom at this normalised position or below.</summary>
    public const float BottomThreshold = 0.02f;

    /// <summary>Rows shown out of <paramref name="total"/> with <paramref name="loadedPages"/> pages loaded.</summary>
    public static int VisibleRows(int total, int loadedPages) => Math.Clamp(PageSize * loadedPages, 0, Math.Max(0, total));

    /// <summary>
    /// Whether another page should be loaded: rows are hidden and the list is at its bottom. A list
    /// whose rows all fit (no scroll range) is at its bottom already, or it could never grow.
    /// </summary>
    public static bool ShouldLoadMore(int total, int loadedPages, float normalisedVertical, float scrollRange = 1f) =>
        total > VisibleRows(total, loadedPages) && (scrollRange <= 0f || normalisedVertical <= BottomThreshold);
}
