/*
 * Joins a standalone setup menu to real challenge-link pages and checks the ways between them. The
 * constructor does the shared work: it resets the global state, signs in a guest, connects the
 * pages and the start callback, and then opens the setup. The tests press buttons or call the
 * pages' callbacks, and challenges that reach the menu's start end up in the started list.
 */
using Quillet.Core;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>The setup's way to the challenge-link pages: the challenge tile, "Join by ID" and the start of a joined challenge.</summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class SetupChallengeLinkTests : IDisposable
{
    private readonly ComponentsHost ui = new();
    private readonly List<Challenge> started = [];
    private readonly SetupMenu menu;
    private readonly ChallengeLinkManager links;

    public SetupChallengeLinkTests()
    {
        GlobalGameState.ResetForTests();
        StateFixer.SafetyFix();
        // Set after the reset, which would undo it, and before the menu is opened: a multiplayer
        // setup without a login falls back to solo.
        GlobalGameState.State.loggedIn = true;
        GlobalGameState.State.isGuest = true;
        // Reading the solver loads the word list on this thread, before any search needs it.
        _ = BoardFactory.Instance.boardSolver;

        menu = SetupMenuBuilder.BuildStandalone(ui.Root);
        links = ChallengeLinkPagesBuilder.Build(ui.Root);
        menu.challengeLinkManager = links;
        menu.onChallengeStartCallback = started.Add;
        menu.Setup();
        menu.SetPlayerSelectorListeners(null);
        menu.SetMinLengthOptionListener(null);
        ui.Host.Step();
        menu.RunToMenuAnimations(null);
        ui.Seconds(0.5f);
    }

    public void Dispose()
    {
        ui.Dispose();
        GlobalGameState.ResetForTests();
    }

    [Theory]
    [InlineData(Challenge.GameType.Solo, false)]
    [InlineData(Challenge.GameType.Ranked, false)]
    [InlineData(Challenge.GameType.Multi, true)]
    public void JoinByIDStandsBesideTheChallengeFaceOnlyInAMultiplayerSetup(Challenge.GameType type, bool shown)
    {
        menu.GoToPlayerOption(type);

        Assert.Equal(shown, menu.joinByIdButton!.SceneObject.ActiveSelf);
        // The start tile moves aside only to make room for the join button. In the other two
        // setups it stands at 0.
        Assert.Equal(shown ? menu.startXBesideJoin : 0f, menu.startFlipButton!.Transform.AnchoredPosition.X);
    }

    [Fact]
    public void TheChallengeTileLeadsToTheMultiplayerSetupAndJoinByIDOpensTheJoinPage()
    {
        menu.GoToPlayerOption(Challenge.GameType.Solo);
        // The search includes inactive children, so the tile's button is found even while it is
        // hidden.
        Button tile = menu.playerSelector!.FindChild(SetupMenu.MultiOptionName)!.GetComponentInChildren<Button>(true)!;
        tile.Press();
        ui.Seconds(0.5f);
        Assert.Equal(Challenge.GameType.Multi, menu.currentPlayerOption);

        menu.joinByIdButton!.Press();
        ui.Host.Step();

        Assert.True(links.challengeLinkJoinPage!.SceneObject.ActiveSelf);
        // The join field is filled in beforehand with the short ID of the current day, so the
        // player has only the rest to type.
        Assert.Equal(GlobalGameState.GetShortDayID(Clock.Current.Now), links.challengeLinkJoinPage.GetInputField()!.Text);
    }

    [Fact]
    public void AChallengeJoinedOrCreatedByIDGoesToTheMenusChallengeStart()
    {
        var joined = new Challenge { challengeID = "21051712345" };
        var created = new Challenge { challengeID = "21051754321" };

        // The test sets neither callback itself. Both have to be connected while the constructor
        // sets up the menu and its pages.
        links.onLinkJoinCallback!(joined);
        links.onLinkStartCallback!(created);

        // Both ways lead to the one start callback, in the order in which they were called.
        Assert.Equal([joined, created], started);
    }
}
