namespace Quillet.Core;

/// <summary>The games of one board size, oldest first, and which of them is the best.</summary>
public sealed record ProgressSeries(BoardSettings.BoardSize Size, IReadOnlyList<ProgressPoint> Points, int BestIndex)
{
    /// <summary>The best game (highest score; the latest of equals), or null with no games.</summary>
    public ProgressPoint? Best => BestIndex >= 0 ? Points[BestIndex] : null;
}
