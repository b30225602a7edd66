/*
 * Tests PageList, which steps through cards, keeps the page index in range, and tells listeners
 * which paging controls to show and which cards a move went between. The fixture builds numbered
 * cards and records what both listeners report, and each card counts its own activations. Tests
 * drive Next, Prev, SetToItem and UpdateItem, then compare the list's state with those records.
 */
using Quillet.Game;

namespace Quillet.Game.Tests;

public class PageListTests
{
    private sealed class Card : PageListItem
    {
        public int activations;

        public Card(string id, string identifier)
        {
            this.id = id;
            itemIdentifier = identifier;
        }

        public override void Activate() => activations++;
    }

    private sealed class Fixture
    {
        public readonly List<Card> Cards;
        public readonly PageList<Card> List;
        public bool NextShown;
        public bool PrevShown;
        public readonly List<(string From, string To, string Way)> Changes = [];

        public Fixture(int count)
        {
            // Ids are unique but identifiers repeat every three cards: with six cards, c2 and c5
            // both carry skin2. The SetToItem test depends on this repetition.
            Cards = Enumerable.Range(0, count).Select(i => new Card("c" + i, "skin" + (i % 3))).ToList();
            List = new PageList<Card>(Cards);
            List.SetNextListener(v => NextShown = v, (a, b) => Changes.Add((a.id, b.id, "next")));
            List.SetPrevListener(v => PrevShown = v, (a, b) => Changes.Add((a.id, b.id, "prev")));
        }
    }

    /// <summary>
    /// Each letter in moves is one call, n for Next and p for Prev. Four steps forward over three
    /// cards stop at page 2, where only the previous control is left. With one card or none,
    /// neither control shows.
    /// </summary>
    [Theory]
    [InlineData(3, "nnnn", 2, true, false)]
    [InlineData(3, "pp", 0, false, true)]
    [InlineData(3, "n", 1, true, true)]
    [InlineData(3, "nnp", 1, true, true)]
    [InlineData(1, "npn", 0, false, false)]
    [InlineData(0, "np", 0, false, false)]
    public void Paging_stays_within_the_cards_and_shows_the_controls_that_lead_somewhere(
        int count, string moves, int expectedPage, bool prevShown, bool nextShown)
    {
        var f = new Fixture(count);
        foreach (var m in moves)
        {
            if (m == 'n')
            {
                f.List.Next();
            }
            else
            {
                f.List.Prev();
            }
        }

        Assert.Equal(expectedPage, f.List.pageIndex);
        Assert.Equal(prevShown, f.PrevShown);
        Assert.Equal(nextShown, f.NextShown);
        Assert.Equal(count, f.List.totalPagesCount);
        Assert.Same(count == 0 ? null : f.Cards[expectedPage], f.List.GetCurrentItem());
    }

    [Fact]
    public void A_page_change_activates_the_new_card_and_reports_both_cards()
    {
        var f = new Fixture(3);
        f.List.Next();
        f.List.Next();
        f.List.Next();
        f.List.Prev();

        // The third Next finds no further page, yet it still reports c2 to c2 and activates c2
        // again. That gives c2 two activations, c1 two from being entered in both directions, and
        // c0 none because no move led to it.
        Assert.Equal(
            [("c0", "c1", "next"), ("c1", "c2", "next"), ("c2", "c2", "next"), ("c2", "c1", "prev")],
            f.Changes);
        Assert.Equal([0, 2, 2], f.Cards.Select(c => c.activations));
    }

    [Theory]
    [InlineData("skin2", 2)]
    [InlineData("skin1", 1)]
    [InlineData("unknown", 4)]
    public void SetToItem_moves_to_the_first_card_with_the_identifier_or_stays(string identifier, int expected)
    {
        var f = new Fixture(6);
        // Four steps lead to page 4, whose card carries skin1. Asking for skin1 must still go back
        // to page 1, the first match, and an unknown identifier leaves the page at 4.
        for (var i = 0; i < 4; i++)
        {
            f.List.Next();
        }

        var current = f.List.SetToItem(identifier);

        Assert.Equal(expected, f.List.pageIndex);
        Assert.Same(f.Cards[expected], current);
        Assert.Equal(expected > 0, f.PrevShown);
    }

    [Fact]
    public void Cards_are_found_and_replaced_by_id()
    {
        var f = new Fixture(3);
        var replacement = new Card("c1", "gold");

        f.List.UpdateItem(replacement);
        // An id that matches no card must be ignored and not appended, which the count of 3 below
        // confirms.
        f.List.UpdateItem(new Card("absent", "x"));

        Assert.Same(replacement, f.List.GetItemFromID("c1"));
        Assert.Null(f.List.GetItemFromID("absent"));
        Assert.Equal(3, f.List.listItems.Count);
    }
}
