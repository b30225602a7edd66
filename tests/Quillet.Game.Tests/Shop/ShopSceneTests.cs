/*
 * Opens the shop with chosen stats and a stored dice type and follows both into the grid of tiles,
 * the turning cards and the way back to the menu. OpenShop writes the preference and the stats
 * before it loads the scene, since the screen reads them as it starts. Tile and Card then find the
 * two views of one skin, which have to agree on lock and selection. Slides and fades take time, so
 * the tests step the host between a press and its check.
 */
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

/// <summary>The shop: locks from the player's stats, the selection from the stored dice type, the grid and the cards.</summary>
[Collection(SceneCollection.Name)]
public sealed class ShopSceneTests : IDisposable
{
    private readonly SceneHarness harness = new();

    /// <summary>
    /// The shop and the menu it leads to are registered here; they must be known to the host before
    /// a test loads either.
    /// </summary>
    public ShopSceneTests()
    {
        harness.Host.Scenes.Register(new ShopSceneBuilder());
        harness.Host.Scenes.Register(new MainMenuSceneBuilder());
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// A null count means that there are no stats at all, which is not the same as 0 games played.
    /// The dice type is written each time, so no earlier choice carries over.
    /// </summary>
    private ShopController OpenShop(int? gamesPlayed, int diceType = PreferenceKeys.DICE_TYPE_DEFAULT)
    {
        Preferences.SetInt(PreferenceKeys.DICE_TYPE, diceType);
        GlobalGameState.State.userStats = gamesPlayed == null ? null : new UserStats { gamesPlayed = gamesPlayed.Value };
        harness.Host.Scenes.LoadSceneImmediately(ShopSceneBuilder.SceneName);
        harness.Host.StepFrames(3);
        return SceneObject.FindComponent<ShopController>()!;
    }

    private static ShopGridItem Tile(ShopController shop, ItemHelpers.ItemIdentifier skin) =>
        shop.gridList!.diceButtons.Single(b => b.shopItem!.Identifier == skin);

    private static ShopItem Card(ShopController shop, ItemHelpers.ItemIdentifier skin) =>
        shop.shopList!.shopItems.Single(c => c.Identifier == skin);

    /// <summary>
    /// 99 and 100 sit on either side of the threshold. The empty progress strings are never
    /// compared, because the text is hidden once the dice are open.
    /// </summary>
    [Theory]
    [InlineData(0, false, "0/100")]
    [InlineData(37, false, "37/100")]
    [InlineData(99, false, "99/100")]
    [InlineData(100, true, "")]
    [InlineData(140, true, "")]
    public void TheWoodDiceOpenAtAHundredGamesAndShowTheirProgressUntilThen(int games, bool unlocked, string progress)
    {
        ShopController shop = OpenShop(games);
        ShopGridItem wood = Tile(shop, ItemHelpers.ItemIdentifier.diceRoughWood);

        Assert.Equal(unlocked, wood.toggle!.Interactable);
        Assert.Equal(!unlocked, wood.itemText!.SceneObject.ActiveSelf);
        Assert.Equal(!unlocked, wood.padlock!.ActiveSelf);
        if (!unlocked)
        {
            Assert.Equal(progress, wood.itemText.Text);
        }

        // The card must follow the tile, or locked dice could be picked from the list of cards.
        Assert.Equal(unlocked, Card(shop, ItemHelpers.ItemIdentifier.diceRoughWood).SelectionVisible);

        // The skins that come with the game are open whatever the stats say.
        Assert.True(Tile(shop, ItemHelpers.ItemIdentifier.diceMetal).toggle!.Interactable);
    }

    [Fact]
    public void WithoutStatsTheWoodDiceStayLockedAtAnUnknownCountAndTheWarningIsLogged()
    {
        // Signed in, but the stats never came and nothing can fetch them.
        GlobalGameState.State.loggedIn = true;
        ShopController shop = OpenShop(null);
        Assert.Contains("No user stats were found.", harness.LogLines);

        ShopGridItem wood = Tile(shop, ItemHelpers.ItemIdentifier.diceRoughWood);
        Assert.False(wood.toggle!.Interactable);
        // The question mark keeps an unknown count apart from a true 0, which prints as "0/100".
        Assert.Equal("?/100", wood.itemText!.Text);
    }

    /// <summary>
    /// Types 2 and 6 have no tile here, so the standard dice are shown as selected in their place.
    /// </summary>
    [Theory]
    [InlineData(1, ItemHelpers.ItemIdentifier.diceStandard)]
    [InlineData(2, ItemHelpers.ItemIdentifier.diceStandard)] // night: chosen in the options, not sold here
    [InlineData(6, ItemHelpers.ItemIdentifier.diceStandard)] // swirly, the same
    [InlineData(3, ItemHelpers.ItemIdentifier.diceMetal)]
    [InlineData(5, ItemHelpers.ItemIdentifier.diceSpace)]
    public void TheStoredDiceTypeSelectsItsSkinInTheGridAndOnTheCards(int diceType, ItemHelpers.ItemIdentifier selected)
    {
        ShopController shop = OpenShop(10, diceType);

        Assert.Equal(selected, shop.gridList!.SelectedIdentifier);
        foreach (ShopItem card in shop.shopList!.shopItems)
        {
            // Checks the other cards too, so a second one left switched on fails the test.
            Assert.Equal(card.Identifier == selected, card.selectionToggle!.IsOn);
        }

        // Looking is not choosing: the stored type is left as it was.
        Assert.Equal(diceType, Preferences.GetInt(PreferenceKeys.DICE_TYPE, 0));
    }

    [Fact]
    public void HoweverOftenTheGridRefreshesOnePressOpensTheListOnce()
    {
        ShopController shop = OpenShop(10);
        // Both calls refresh the grid from a different side. If a refresh added its press handler
        // again without removing the old one, the single press below would open the list several
        // times.
        for (int i = 0; i < 5; i++)
        {
            shop.RefreshDiceGrid();
            shop.OnStatsRetrieved(new UserStats { gamesPlayed = 10 + i });
        }

        Tile(shop, ItemHelpers.ItemIdentifier.diceMetal).toggle!.Press();
        harness.Host.StepSeconds(1f);

        Assert.Equal(1, shop.shopList!.OpenCount);
        Assert.Equal(ItemHelpers.ItemIdentifier.diceMetal, shop.shopList.pageList!.GetCurrentItem()!.Identifier);
        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.DICE_TYPE, 0));
        // The card in front rests at the local origin, so this shows that the slide has finished
        // on the right card.
        Assert.Equal(Vector3.Zero, Card(shop, ItemHelpers.ItemIdentifier.diceMetal).Transform.LocalPosition);
    }

    [Fact]
    public void TheCardsTurnWithTheirButtonsAndAChosenCardStoresItsDice()
    {
        ShopController shop = OpenShop(10);
        Tile(shop, ItemHelpers.ItemIdentifier.diceStandard).toggle!.Press();
        harness.Host.StepSeconds(1f);
        ShopList list = shop.shopList!;
        // The standard dice are the first card, so there is nothing to go back to and the button
        // is hidden.
        Assert.False(list.prevButton!.SceneObject.ActiveSelf);

        list.nextButton!.Press();
        harness.Host.StepSeconds(1f);
        ShopItem metal = list.pageList!.GetCurrentItem()!;
        Assert.Equal(ItemHelpers.ItemIdentifier.diceMetal, metal.Identifier);
        // The last argument is a tolerance of one unit, not a number of decimals.
        Assert.Equal(0f, metal.Transform.Position.X, 1f);

        // The card that was current left to the left, off the canvas.
        Assert.True(Card(shop, ItemHelpers.ItemIdentifier.diceStandard).Transform.Position.X <= -PageListItem.OffsetDist * 108f + 1f);

        // Switching the toggle on stores the type at once, 3 for metal. It then stops reacting, so
        // a second press cannot leave the shop with no dice chosen.
        metal.selectionToggle!.IsOn = true;
        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.DICE_TYPE, 0));
        Assert.False(metal.selectionToggle.Interactable);

        // Back on the grid, the grid shows the card's choice.
        list.dismissButton!.Press();
        harness.Host.StepSeconds(1f);
        Assert.Equal(ItemHelpers.ItemIdentifier.diceMetal, shop.gridList!.SelectedIdentifier);
        Assert.False(list.dismissButton.SceneObject.ActiveSelf);
        // Closing sends the cards, including the one turned away to the left, back to the same
        // resting place on the right.
        Assert.All(list.shopItems, c => Assert.Equal(PageListItem.OffsetDist * 108f, c.Transform.LocalPosition.X, 1f));
    }

    [Fact]
    public void TheExitFadesTheOverlayAndHandsTheMenuItsDeblur()
    {
        ShopController shop = OpenShop(10);
        harness.Host.StepSeconds(1f);
        Assert.Equal(shop.view!.overlayMaxAlpha, shop.view.backgroundOverlay!.Alpha, 2);
        // Cleared first, so that a value of true at the end can only come from leaving the shop.
        GlobalGameState.State.deblurOnNextStart = false;

        shop.view.exitButton!.Press();
        // Halfway through the fade the alpha has to lie strictly between its two ends, which rules
        // out a jump to either.
        harness.Host.StepSeconds(shop.view.backgroundFadeTime / 2f);
        Assert.InRange(shop.view.backgroundOverlay.Alpha, 0.01f, shop.view.overlayMaxAlpha - 0.01f);
        Assert.False(shop.view.exitButton.SceneObject.ActiveSelf);

        Assert.True(harness.Host.StepUntil(() => SceneObject.FindComponent<MainMenuController>() != null, 600), "the menu opened");
        // The menu uses the flag up when it starts, and the wait above may stop before or after
        // that. Either the flag is still set or the blur panel it switches on is already active.
        Assert.True(GlobalGameState.deblurOnNextStart || SceneObject.FindComponent<MainMenuController>()!.view!.blurPanel!.SceneObject.ActiveSelf);
    }
}
