using System.Numerics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The grid of skins: one button per catalogue entry in a <see cref="ButtonGroup"/>. Pressing a
/// skin makes it the dice in use and opens its card; skins not yet earned show their lock.
/// </summary>
public sealed class ShopGridList : Component
{
    public const float OffsetDist = PageListItem.OffsetDist;
    public const float FadeTime = PageListItem.FadeTime;

    public List<ShopGridItem> diceButtons = [];
    public ButtonGroup? buttonGroup;
    public Map<int, ItemHelpers.ItemIdentifier> indexToIdentifier = new();

    /// <summary>Canvas units per swipe unit, as the page list's cards.</summary>
    public float unitScale = 108f;

    /// <summary>Maps every button to its card's skin, hands the buttons to the group and makes a press store the skin.</summary>
    public void Setup()
    {
        if (buttonGroup == null)
        {
            return;
        }

        indexToIdentifier = new Map<int, ItemHelpers.ItemIdentifier>();
        buttonGroup.buttons.Clear();
        buttonGroup.backgrounds.Clear();
        for (int i = 0; i < diceButtons.Count; i++)
        {
            ShopGridItem item = diceButtons[i];
            indexToIdentifier.Add(i, item.shopItem?.Identifier ?? ItemHelpers.ItemIdentifier.diceStandard);
            buttonGroup.buttons.Add(item.toggle!);
            buttonGroup.backgrounds.Add(item.toggleBackground);
        }

        buttonGroup.Setup(new Vec2(0.9f, 0f), null);
        buttonGroup.SetListeners(index =>
        {
            Preferences.SetInt(PreferenceKeys.DICE_TYPE, ItemHelpers.IdentifierToDiceType(indexToIdentifier.Forward[index]));
            Preferences.Save();
        });
        RefreshSelection();
    }

    /// <summary>
    /// Locks and unlocks every button from the catalogue and gives each one open action (the grid
    /// leaves, the list arrives at the skin's card), however often it runs.
    /// </summary>
    public void RefreshDiceGrid(IDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> data, Action<ShopItem> openCard)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(openCard);
        for (int i = 0; i < diceButtons.Count; i++)
        {
            ShopGridItem item = diceButtons[i];
            ItemHelpers.ItemIdentifier identifier = indexToIdentifier.Forward.Contains(i) ? indexToIdentifier.Forward[i] : ItemHelpers.ItemIdentifier.diceStandard;
            if (!data.TryGetValue(identifier, out ItemHelpers.ItemContainer? entry))
            {
                Log.ErrorFormat("The item identifier '{0}' was not found in item dict.", identifier);
                continue;
            }

            bool unlocked = ShopController.IsItemOwned(entry);
            buttonGroup?.ToggleInteractivity(i, unlocked);
            item.SetLocked(!unlocked, entry.priceText);
            ShopItem? card = item.shopItem;
            item.SetOpenAction(() =>
            {
                SwipeOut(-Vector3.UnitY);
                if (card != null)
                {
                    openCard(card);
                }
            });
        }

        RefreshSelection();
    }

    /// <summary>Selects the button of the dice in use; dice the shop does not sell show the standard ones.</summary>
    public void RefreshSelection()
    {
        if (buttonGroup == null)
        {
            return;
        }

        ItemHelpers.ItemIdentifier shown = ShopController.ShownIdentifier(Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT));
        if (indexToIdentifier.Reverse.Contains(shown))
        {
            buttonGroup.SwitchToButton(indexToIdentifier.Reverse[shown], null);
        }
    }

    /// <summary>The skin of the selected button.</summary>
    public ItemHelpers.ItemIdentifier? SelectedIdentifier =>
        buttonGroup?.activeButton is { } active && buttonGroup.buttons.IndexOf(active) is var i and >= 0 ? indexToIdentifier.Forward[i] : null;

    /// <summary>Slides the grid to its place from ten units against <paramref name="direction"/>.</summary>
    public void SwipeIn(Vector3 direction) => ShopSwipe.In(SceneObject, direction, unitScale);

    /// <summary>Slides the grid from its place ten units along <paramref name="direction"/>.</summary>
    public void SwipeOut(Vector3 direction) => ShopSwipe.Out(SceneObject, direction, unitScale);
}
