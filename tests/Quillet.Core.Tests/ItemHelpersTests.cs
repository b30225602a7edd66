/*
 * Checks the dice catalogue in ItemHelpers: how user stats unlock an item, and how identifiers,
 * string ids and numeric dice types convert into one another. The unlock tests take a catalogue
 * from GetItemData, hand it to ApplyStatsToItemData, which changes it in place, and read the entry
 * back from the same dictionary.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class ItemHelpersTests
{
    /// <summary>
    /// The limit is inclusive: 99 games still show "99/100", while 100 unlocks the dice and empties
    /// the progress text, as 250 does.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0/100")]
    [InlineData(37, false, "37/100")]
    [InlineData(99, false, "99/100")]
    [InlineData(100, true, "")]
    [InlineData(250, true, "")]
    public void Games_played_unlock_the_wood_dice(int games, bool owned, string progress)
    {
        var data = ItemHelpers.GetItemData();
        // Every row expects the "?" text again, so counts applied in one row must not leak into
        // the next catalogue.
        Assert.Equal("?/100", data[ItemHelpers.ItemIdentifier.diceRoughWood].priceText);

        ItemHelpers.ApplyStatsToItemData(data, new UserStats { gamesPlayed = games });

        ItemHelpers.ItemContainer wood = data[ItemHelpers.ItemIdentifier.diceRoughWood];
        Assert.Equal((owned, progress), (wood.owned, wood.priceText));
        Assert.All(data.Values.Where(e => e.obtainment == ItemHelpers.ItemObtainment.alwaysAvailable), e => Assert.True(e.owned));
    }

    [Fact]
    public void Missing_stats_are_reported_and_leave_the_wood_dice_locked()
    {
        var data = ItemHelpers.GetItemData();
        using var logs = new Quillet.TestSupport.LogCapture();

        // Null stats are accepted: the call logs a warning and leaves the count alone, so the text
        // keeps its "?" instead of becoming "0/100".
        ItemHelpers.ApplyStatsToItemData(data, null);

        Assert.True(logs.Has("No user stats were found.", LogLevel.Warning));
        ItemHelpers.ItemContainer wood = data[ItemHelpers.ItemIdentifier.diceRoughWood];
        Assert.Equal((false, "?/100"), (wood.owned, wood.priceText));
    }

    [Fact]
    public void Every_catalogue_entry_maps_to_its_id_and_dice_type_and_back()
    {
        // Looping over the catalogue itself means a newly added item fails here until the
        // conversions know it in both directions.
        foreach ((ItemHelpers.ItemIdentifier identifier, ItemHelpers.ItemContainer entry) in ItemHelpers.GetItemData())
        {
            Assert.Equal(identifier, entry.identifier);
            Assert.Equal(entry.id, ItemHelpers.IdentifierToId(identifier));
            Assert.Equal(identifier, ItemHelpers.IdToIdentifier(entry.id));
            Assert.Equal(identifier, ItemHelpers.DiceTypeToIdentifier(ItemHelpers.IdentifierToDiceType(identifier)));
        }
    }

    /// <summary>
    /// Several dice types may share one identifier: 0, 1 and 6 all give diceStandard, while 2 and 4
    /// have their own.
    /// </summary>
    [Theory]
    [InlineData(1, ItemHelpers.ItemIdentifier.diceStandard)]
    [InlineData(6, ItemHelpers.ItemIdentifier.diceStandard)]
    [InlineData(0, ItemHelpers.ItemIdentifier.diceStandard)]
    [InlineData(2, ItemHelpers.ItemIdentifier.diceNight)]
    [InlineData(4, ItemHelpers.ItemIdentifier.diceRoughWood)]
    public void Unknown_dice_types_fall_back_to_standard(int diceType, ItemHelpers.ItemIdentifier expected)
    {
        Assert.Equal(expected, ItemHelpers.DiceTypeToIdentifier(diceType));
        Assert.Equal(ItemHelpers.ItemIdentifier.diceStandard, ItemHelpers.IdToIdentifier("dice.swirly"));
        Assert.Equal(0, ItemHelpers.IdentifierToDiceType((ItemHelpers.ItemIdentifier)9));
        Assert.Equal("dice.standard", ItemHelpers.IdentifierToId((ItemHelpers.ItemIdentifier)7));
    }
}
