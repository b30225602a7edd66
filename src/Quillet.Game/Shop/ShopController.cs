using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The "Shop" scene: the grid of dice skins, the cards behind it, the player's stats that unlock
/// the wood dice, and the way back to the menu.
/// </summary>
public sealed class ShopController : Controller
{
    public const string MainMenuScene = "MainMenu";

    public ShopView? view;
    public ShopGridList? gridList;
    public ShopList? shopList;
    public IDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer> dataDict = new OrderedDictionary<ItemHelpers.ItemIdentifier, ItemHelpers.ItemContainer>();
    public UserStats? stats;

    private SceneLoader? sceneLoader;
    private bool leaving;

    /// <summary>Owned from the start, or earned.</summary>
    public static bool IsItemOwned(ItemHelpers.ItemContainer entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return entry.obtainment == ItemHelpers.ItemObtainment.alwaysAvailable || entry.owned;
    }

    /// <summary>The skin the shop shows as chosen for a stored dice type: dice it does not sell show as the standard ones.</summary>
    public static ItemHelpers.ItemIdentifier ShownIdentifier(int diceType)
    {
        ItemHelpers.ItemIdentifier identifier = ItemHelpers.DiceTypeToIdentifier(diceType);
        return identifier == ItemHelpers.ItemIdentifier.diceNight ? ItemHelpers.ItemIdentifier.diceStandard : identifier;
    }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        CreateResources();
        if (view != null)
        {
            view.onExitButtonCallback = OnExitButton;
            view.Setup();
        }

        gridList?.Setup();
        if (gridList?.buttonGroup != null)
        {
            // A locked skin shows its dimmed dice and padlock; no faint frame around it.
            gridList.buttonGroup.disabledAlpha = 0f;
        }

        dataDict = GlobalGameState.shopItemsDict is { Count: > 0 } kept ? kept : ItemHelpers.GetItemData();
        if (shopList != null)
        {
            shopList.Setup(dataDict);
            shopList.dismissCallback = () =>
            {
                shopList.SwipeOut(Vector3.UnitY);
                gridList?.SwipeIn(Vector3.UnitY);
                RefreshDiceGrid();
            };
            shopList.SceneObject.SetActive(false);
        }

        if (GlobalGameState.userStats != null)
        {
            OnStatsRetrieved(GlobalGameState.userStats);
        }
        else
        {
            // Until stats arrive the skins earned by playing stay locked at an unknown count.
            ItemHelpers.ApplyStatsToItemData(dataDict, null);
            RefreshDiceGrid();
        }

        SyncManager sync = SyncManager.Instance;
        if (!GlobalGameState.loggedIn)
        {
            sync.onLoginCompleteQueue.Enqueue(FetchStatsWhenMissing);
            sync.Initialise(null, null, true);
        }
        else
        {
            FetchStatsWhenMissing();
        }

        gridList?.SwipeIn(Vector3.UnitY);
    }

    /// <summary>The keyboard: Escape closes the card or leaves the shop; the arrows turn the cards.</summary>
    public override void Update()
    {
        base.Update();
        if (leaving || shopList == null)
        {
            return;
        }

        bool cardOpen = shopList.dismissButton is { } dismiss && dismiss.SceneObject.ActiveInHierarchy;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (cardOpen)
            {
                shopList.Dismiss();
            }
            else
            {
                OnExitButton();
            }
        }
        else if (cardOpen && Input.GetKeyDown(Key.Right) && shopList.nextButton is { } next && next.SceneObject.ActiveSelf)
        {
            next.Press();
        }
        else if (cardOpen && Input.GetKeyDown(Key.Left) && shopList.prevButton is { } prev && prev.SceneObject.ActiveSelf)
        {
            prev.Press();
        }
    }

    /// <summary>Locks, progress and one open action per grid button, then the selection.</summary>
    public void RefreshDiceGrid() => gridList?.RefreshDiceGrid(dataDict, OpenCard);

    /// <summary>The stats are known: the wood dice unlock or show their progress.</summary>
    public void OnStatsRetrieved(UserStats? received)
    {
        stats = received;
        if (received != null)
        {
            Log.Info("Stats retrieved.");
        }

        ItemHelpers.ApplyStatsToItemData(dataDict, stats);
        RefreshDiceGrid();
        shopList?.UpdateProducts(dataDict);
    }

    /// <summary>Back to the menu: the overlay fades, the grid leaves, and the menu takes over blurred.</summary>
    public void OnExitButton()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        view?.RunExit();
        sceneLoader = new SceneLoader();
        sceneLoader.StartLoad(MainMenuScene, this);
        gridList?.SwipeOut(-Vector3.UnitY);
        SceneLoader loader = sceneLoader;
        Wait.ForSeconds(view?.backgroundFadeTime ?? 0f, this, () =>
        {
            GlobalGameState.State.deblurOnNextStart = true;

            // The shop's last frame fades over the menu, which arrives blurred and clears.
            SceneCrossFade.Start(loader.StartWhenCompleted);
        });
    }

    private void OpenCard(ShopItem card)
    {
        shopList?.OpenAtItem(card.Identifier);
        shopList?.SwipeIn(-Vector3.UnitY);
    }

    private void FetchStatsWhenMissing()
    {
        if (stats != null)
        {
            return;
        }

        FirebaseManager? firebase = SyncManager.Instance.firebase;
        if (firebase == null)
        {
            return;
        }

        firebase.GetUserStats((_, received) => MainThreadQueue.executeInUpdate(() =>
        {
            if (!IsDestroyed && stats == null)
            {
                OnStatsRetrieved(received);
            }
        }));
    }
}
