/*
 * Builds the set of dice skins, works out which of them are unlocked, and converts a skin between
 * its enum member, its text id and its stored number. A caller takes a fresh catalogue from
 * GetItemData and passes it to ApplyStatsToItemData, which edits the entries in place; until then
 * an entry earned by playing reads as locked. The conversion methods hold no state and do not
 * throw: input they don't know falls back to the standard dice or, in IdentifierToDiceType, to 0.
 */
using System.Globalization;

namespace Quillet.Core;

/// <summary>The dice-skin catalogue and the mappings between entries and the stored dice type.</summary>
public static class ItemHelpers
{
    public const string DiceCategory = "dice";
    /// <summary>
    /// Feeds both the placeholder price text and the entry's obtainmentAmount, so the shown target
    /// and the unlock threshold stay equal.
    /// </summary>
    public const int WoodDiceGamesNeeded = 100;

    /// <summary>
    /// These values are not the stored dice types and must not be cast to them: diceRoughWood is 2
    /// here but is stored as 4, and diceStandard is 0 here but is stored as 1.
    /// </summary>
    public enum ItemIdentifier
    {
        diceStandard = 0,
        diceNight = 1,
        diceRoughWood = 2,
        diceMetal = 3,
        diceSpace = 4,
    }

    /// <summary>
    /// No member has the value 0, so a default value matches neither; ItemContainer starts at
    /// alwaysAvailable instead.
    /// </summary>
    public enum ItemObtainment
    {
        gamesPlayed = 1,
        alwaysAvailable = 2,
    }

    /// <summary>A new catalogue; entries unlocked by playing show "?/amount" until the stats are known.</summary>
    public static OrderedDictionary<ItemIdentifier, ItemContainer> GetItemData() => new()
    {
        [ItemIdentifier.diceSpace] = new ItemContainer
        {
            identifier = ItemIdentifier.diceSpace,
            id = "dice.space",
            name = "Space Dice",
            description = "Support further work on Quillet, and get yourself a part of outer space while you're at it!",
            obtainment = ItemObtainment.alwaysAvailable,
            category = DiceCategory,
            owned = true,
        },
        [ItemIdentifier.diceMetal] = new ItemContainer
        {
            identifier = ItemIdentifier.diceMetal,
            id = "dice.metal",
            name = "Metal Dice",
            description = "Toughen up your gameplay with this set of metal dice!",
            obtainment = ItemObtainment.alwaysAvailable,
            category = DiceCategory,
            owned = true,
        },
        [ItemIdentifier.diceStandard] = new ItemContainer
        {
            identifier = ItemIdentifier.diceStandard,
            id = "dice.standard",
            name = "Standard Dice",
            description = "Sometimes you just want the true and tested.",
            obtainment = ItemObtainment.alwaysAvailable,
            category = DiceCategory,
            owned = true,
        },
        [ItemIdentifier.diceRoughWood] = new ItemContainer
        {
            identifier = ItemIdentifier.diceRoughWood,
            id = "dice.roughwood",
            name = "Wood Dice",
            priceText = string.Format(CultureInfo.InvariantCulture, "?/{0}", WoodDiceGamesNeeded),
            description = "Complete games to unlock a new set of wooden dice.",
            obtainment = ItemObtainment.gamesPlayed,
            obtainmentAmount = WoodDiceGamesNeeded,
            category = DiceCategory,
            owned = false,
        },
    };

    /// <summary>Unlocks the games-played entries the stats have earned and writes their progress text.</summary>
    public static void ApplyStatsToItemData(IDictionary<ItemIdentifier, ItemContainer> data, UserStats? stats)
    {
        if (data == null)
        {
            return;
        }

        // Without stats the entries keep what they had, so a fresh catalogue still shows the wood
        // dice locked at "?/100".
        if (stats == null)
        {
            Log.Warning("No user stats were found.");
            return;
        }

        foreach (ItemContainer entry in data.Values)
        {
            if (entry.obtainment != ItemObtainment.gamesPlayed)
            {
                continue;
            }

            Log.Info("Games played: " + stats.gamesPlayed.ToString(CultureInfo.InvariantCulture));
            // Recomputed on each call rather than only switched on, so a lower count locks the
            // entry again. With 100 needed, 40 games give "40/100" and locked, while 100 games
            // give owned and an empty text.
            entry.owned = stats.gamesPlayed >= entry.obtainmentAmount;
            entry.priceText = entry.owned
                ? string.Empty
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(stats.gamesPlayed, entry.obtainmentAmount), entry.obtainmentAmount);
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive; null and unknown ids both end in the last arm as
    /// diceStandard.
    /// </summary>
    public static ItemIdentifier IdToIdentifier(string? id) => id switch
    {
        "dice.standard" => ItemIdentifier.diceStandard,
        "dice.night" => ItemIdentifier.diceNight,
        "dice.roughwood" => ItemIdentifier.diceRoughWood,
        "dice.metal" => ItemIdentifier.diceMetal,
        "dice.space" => ItemIdentifier.diceSpace,
        _ => ItemIdentifier.diceStandard,
    };

    public static string IdentifierToId(ItemIdentifier identifier) => identifier switch
    {
        ItemIdentifier.diceNight => "dice.night",
        ItemIdentifier.diceRoughWood => "dice.roughwood",
        ItemIdentifier.diceMetal => "dice.metal",
        ItemIdentifier.diceSpace => "dice.space",
        _ => "dice.standard",
    };

    /// <summary>The stored "DICE_TYPE" of an entry; 0 (shown as standard) for an unknown identifier.</summary>
    public static int IdentifierToDiceType(ItemIdentifier identifier) => identifier switch
    {
        ItemIdentifier.diceStandard => 1,
        ItemIdentifier.diceNight => 2,
        ItemIdentifier.diceRoughWood => 4,
        ItemIdentifier.diceMetal => 3,
        ItemIdentifier.diceSpace => 5,
        _ => 0,
    };

    /// <summary>
    /// Reverses IdentifierToDiceType for 1 to 5. The 0 which that method gives for an unknown
    /// identifier comes back as diceStandard, so a round trip ends on a usable skin.
    /// </summary>
    public static ItemIdentifier DiceTypeToIdentifier(int diceType) => diceType switch
    {
        2 => ItemIdentifier.diceNight,
        3 => ItemIdentifier.diceMetal,
        4 => ItemIdentifier.diceRoughWood,
        5 => ItemIdentifier.diceSpace,
        _ => ItemIdentifier.diceStandard,
    };

    /// <summary>One catalogue entry.</summary>
    public sealed class ItemContainer
    {
        public ItemIdentifier identifier;
        public string id = string.Empty;
        public string name = string.Empty;
        public string priceText = string.Empty;
        public string description = string.Empty;
        public ItemObtainment obtainment = ItemObtainment.alwaysAvailable;
        /// <summary>
        /// Games needed to unlock; ApplyStatsToItemData reads it only when obtainment is
        /// gamesPlayed.
        /// </summary>
        public int obtainmentAmount;
        public string category = DiceCategory;
        public bool owned;
    }
}
