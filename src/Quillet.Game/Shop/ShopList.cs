using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The item cards as a page list: opened at one skin, paged with next and previous (the old card
/// leaves one way, the new one comes from the other), closed with the dismiss button.
/// </summary>
public sealed class ShopList : Component
{
    public const float OffsetDist = PageListItem.OffsetDist;
    public const float FadeTime = PageListItem.FadeTime;

    /// <summary>Seconds after a dismiss before the cards go back to their waiting place.</summary>
    public const float ResetDelay = 0.65f;

    public List<ShopItem> shopItems = [];
    public PageList<ShopItem>? pageList;
    public Button? nextButton;
    public Button? prevButton;
    public Button? dismissButton;
    public Action? dismissCallback;

    /// <summary>Canvas units per swipe unit, as the page list's cards.</summary>
    public float unitScale = 108f;

    /// <summary>How many times the list was opened at a card (the grid opens it once per press).</summary>
    public int OpenCount { get; private set; }

    private float Distance => OffsetDist * unitScale;

    /// <summary>Collects the cards, fills those in the catalogue, and builds the page list over them.</summary>
    public void Setup(IDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        shopItems = [.. SceneObject.GetComponentsInChildren<ShopItem>(true)];
        foreach (ShopItem card in shopItems)
        {
            if (data.TryGetValue(card.Identifier, out ItemHelpers.ItemContainer? entry))
            {
                card.SetData(entry);
                card.SetInitialState(ShopController.IsItemOwned(entry));
                card.Activate();
                card.Transform.Position = Vector3.UnitX * Distance;
            }
            else
            {
                Log.ErrorFormat("The item identifier '{0}' was not found in item dict.", card.Identifier);
            }
        }

        pageList = new PageList<ShopItem>(shopItems);
        if (nextButton != null)
        {
            pageList.SetNextListener(nextButton, (previous, current) => Turn(previous, current, -Vector3.UnitX));
        }

        if (prevButton != null)
        {
            pageList.SetPrevListener(prevButton, (previous, current) => Turn(previous, current, Vector3.UnitX));
        }

        if (dismissButton != null)
        {
            dismissButton.OnClick.RemoveAllListeners();
            dismissButton.OnClick.AddListener(Dismiss);
        }

        HideNavigation();
    }

    /// <summary>Opens the list at the card of <paramref name="identifier"/>, the card at the centre.</summary>
    public void OpenAtItem(ItemHelpers.ItemIdentifier identifier)
    {
        OpenCount++;
        SceneObject.SetActive(true);
        dismissButton?.SceneObject.SetActive(true);
        ShopItem? card = pageList?.SetToItem(identifier.ToString());
        if (card != null)
        {
            card.Transform.LocalPosition = Vector3.Zero;
            card.Activate();
        }
    }

    /// <summary>Hides the controls, hands back to the grid, and puts the cards back after the swipe.</summary>
    public void Dismiss()
    {
        HideNavigation();
        dismissCallback?.Invoke();
        Wait.ForSeconds(ResetDelay, this, () =>
        {
            foreach (ShopItem card in shopItems)
            {
                TweenerHelpers.StopTween(card.SceneObject);
                card.Transform.LocalPosition = Vector3.UnitX * Distance;
            }
        });
    }

    /// <summary>Refreshes every card from the catalogue: description, progress and the selection toggle.</summary>
    public void UpdateProducts(IDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        foreach (ShopItem card in shopItems)
        {
            if (!data.TryGetValue(card.Identifier, out ItemHelpers.ItemContainer? entry))
            {
                continue;
            }

            card.itemContainer = entry;
            card.SetDescription(entry.description);
            if (entry.obtainment == ItemHelpers.ItemObtainment.gamesPlayed)
            {
                card.SetPriceText(entry.priceText);
                card.SetSelectionVisible(entry.owned);
            }
            else
            {
                card.SetSelectionVisible(true);
            }

            card.UpdateSelection();
        }
    }

    /// <summary>Slides the whole list to its place from ten units against <paramref name="direction"/>.</summary>
    public void SwipeIn(Vector3 direction) => ShopSwipe.In(SceneObject, direction, unitScale);

    public void SwipeOut(Vector3 direction) => ShopSwipe.Out(SceneObject, direction, unitScale);

    private void Turn(ShopItem previous, ShopItem current, Vector3 outDirection)
    {
        if (previous == current)
        {
            return;
        }

        previous.SwipeOut(outDirection);
        current.SwipeIn(outDirection);
        current.Activate();
    }

    private void HideNavigation()
    {
        nextButton?.SceneObject.SetActive(false);
        prevButton?.SceneObject.SetActive(false);
        dismissButton?.SceneObject.SetActive(false);
    }
}
