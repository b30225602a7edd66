/*
 * Tests the paging arithmetic on its own: how many rows a number of pages shows, and when a
 * release should add a page.
 */
namespace Quillet.Game.Tests;

public class WordListPagingTests
{
    [Fact]
    public void FortyFiveWordsShowTwentyThenFortyThenFortyFive()
    {
        int pages = 1;
        var shown = new List<int> { WordListPaging.VisibleRows(45, pages) };
        for (int scrolls = 0; scrolls < 5; scrolls++)
        {
            // With 45 rows, pages 2 and 3 are granted. The third already shows them all, so the
            // last three of the five scrolls change nothing.
            if (WordListPaging.ShouldLoadMore(45, pages, normalisedVertical: 0f))
            {
                pages++;
                shown.Add(WordListPaging.VisibleRows(45, pages));
            }
        }

        Assert.Equal([20, 40, 45], shown);
    }

    /// <summary>
    /// 0.02 still counts as the bottom, so a small rest of scroll does not block loading. A range
    /// of 0 overrides the position, even at 1. With no hidden rows the answer is false wherever the
    /// list stands.
    /// </summary>
    [Theory]
    [InlineData(45, 1, 0.5f, 400f, false)] // not at the bottom
    [InlineData(45, 1, 0.02f, 400f, true)]
    [InlineData(45, 1, 1f, 0f, true)] // the shown rows fit: nothing to scroll, so the end is in view
    [InlineData(20, 1, 0f, 400f, false)] // everything shown already
    [InlineData(0, 1, 0f, 0f, false)]
    public void LoadsMoreOnlyAtTheBottomWithRowsHidden(int total, int pages, float position, float range, bool expected)
    {
        Assert.Equal(expected, WordListPaging.ShouldLoadMore(total, pages, position, range));
    }
}
