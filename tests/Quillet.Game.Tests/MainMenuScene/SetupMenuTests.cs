/*
 * Checks the setup screen on its own: the stored rules it opens with, what each game type allows,
 * and which seed a started game gets. Open installs the menu and runs its opening animation, and
 * started games are collected in a list. Most tests report boards by calling
 * OnBoardCreationCompleted with fixed seeds, so the result does not depend on a real search; two
 * tests run the search itself. Preferences and the login belong to global state that the menu
 * reads while it opens, so a test sets them before Open.
 */
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game.Tests;

/// <summary>
/// The tests write preferences and global state that other classes use too, and the shared
/// collection keeps them from running at the same time.
/// </summary>
[Collection(StoredSettingsCollection.Name)]
public sealed class SetupMenuTests : IDisposable
{
    private readonly ComponentsHost ui;
    private readonly List<Challenge> started = [];

    public SetupMenuTests()
    {
        GlobalGameState.ResetForTests();
        // Made here and not at the field, so that the host starts after the global state has been
        // reset.
        ui = new ComponentsHost();
        StateFixer.SafetyFix();

        // The word list is read here, on this thread: a search's worker left running after a test
        // then only scores boards and never reads a data folder that the next test replaces.
        _ = BoardFactory.Instance.boardSolver;
    }

    public void Dispose()
    {
        ui.Dispose();
        GlobalGameState.ResetForTests();
    }

    /// <summary>A setup installed as the main menu installs it, then opened.</summary>
    private SetupMenu Open(IChallengeLinkPages? links = null)
    {
        SetupMenu menu = SetupMenuBuilder.BuildStandalone(ui.Root);
        menu.challengeLinkManager = links;
        menu.onStartClickedCallback = started.Add;
        // The pages and the start callback are in place before Setup runs. The step and the second
        // that follow let the opening animation finish, so a test begins with a menu at rest.
        menu.Setup();
        menu.SetPlayerSelectorListeners(null);
        menu.SetMinLengthOptionListener(null);
        ui.Host.Step();
        menu.RunToMenuAnimations(null);
        ui.Seconds(1f);
        return menu;
    }

    private void Tap(Button button)
    {
        button.Press();
        // A second lets the tile finish its flip before the next tap. Tests that need the state
        // right after a press call Press and step for themselves.
        ui.Seconds(1f);
    }

    /// <summary>
    /// Inactive children are searched as well, because the options are hidden from a player who is
    /// not logged in.
    /// </summary>
    private static Button OptionButton(SetupMenu menu, string name) =>
        menu.playerSelector!.FindChild(name)!.GetComponentInChildren<Button>(true)!;

    /// <summary>
    /// Called before Open, since the menu decides by the login which game types it offers.
    /// </summary>
    private static void SignIn()
    {
        GlobalGameState.State.loggedIn = true;
        GlobalGameState.State.isGuest = true;
    }

    /// <summary>
    /// The four rules as one tuple, which compares by value, so a single assertion covers them and
    /// a failure prints them together.
    /// </summary>
    private static (GameTime.TimeOption Time, BoardSettings.BoardSize Size, bool Classic, int MinLength) Rules(SetupMenu menu) =>
        (menu.timeOptionsMultiSelector!.currentTimeOption, menu.boardsizeSelector!.currentBoardSize, menu.classicScoringItem!.isChecked, menu.currentMinWordLength);

    [Fact]
    public void AFreshInstallOpensOnTwoMinutesFourByFourDefaultScoringAndThreeLetters()
    {
        SetupMenu menu = Open();

        Assert.Equal((GameTime.TimeOption.regular, BoardSettings.BoardSize.grid4x4, false, 3), Rules(menu));
        Assert.Equal("3", menu.minLengthOption!.mainText!.Text);
        Assert.Equal(SetupMenu.SoloHeader, menu.headerText!.Text);
        // The challenge built from the fields has to agree with the controls, because a started
        // game takes its rules from there.
        Challenge fields = menu.GetFieldsAsChallenge();
        Assert.Equal((GameTime.TimeOption.regular, BoardSettings.BoardSize.grid4x4, false, 3), (fields.gameTimeOption, fields.boardSize, fields.classicScoring, fields.minWordLength));
        // Every choice is open in a solo setup.
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(menu.timeOptionsMultiSelector!.IsAvailable(i)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(menu.boardsizeSelector!.IsAvailable(i)));
    }

    /// <summary>
    /// The stored number is the position of one of six buttons, 0 to 5. Both 6 and -1 lie outside
    /// and fall back to regular, the same time as on a fresh install.
    /// </summary>
    [Theory]
    [InlineData(0, GameTime.TimeOption.brief)]
    [InlineData(1, GameTime.TimeOption.regular)]
    [InlineData(2, GameTime.TimeOption.standard)]
    [InlineData(3, GameTime.TimeOption.lengthy)]
    [InlineData(4, GameTime.TimeOption.extended)]
    [InlineData(5, GameTime.TimeOption.endless)]
    [InlineData(6, GameTime.TimeOption.regular)]
    [InlineData(-1, GameTime.TimeOption.regular)]
    public void TheStoredTimeIsAButtonIndex(int stored, GameTime.TimeOption expected)
    {
        // Written before Open, because stored settings are read at the first opening.
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, stored);

        SetupMenu menu = Open();

        Assert.Equal(expected, menu.timeOptionsMultiSelector!.currentTimeOption);
    }

    [Fact]
    public void TheOtherStoredSettingsAreLoadedAtTheFirstOpeningOnly()
    {
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE, 2);
        Preferences.SetBool(PreferenceKeys.LAST_GAME_SETTING_CLASSIC_SCORING, true);
        // An option number and not a length: 0 stands for three letters, so 2 gives the 5 expected
        // below. No time is stored, which leaves it at regular.
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION, 2);
        SetupMenu menu = Open();
        Assert.Equal((GameTime.TimeOption.regular, BoardSettings.BoardSize.grid6x6, true, 5), Rules(menu));

        // The player's later changes survive leaving and coming back.
        Tap(menu.boardsizeSelector!.rotateFlipButtons[1].button!);
        // Leaves and opens the same menu again. If the settings were loaded a second time, the
        // stored 2 would bring back the six-by-six grid in place of the tapped five-by-five.
        menu.RunFromMenuAnimations(null);
        menu.RunToMenuAnimations(null);
        ui.Seconds(1f);
        Assert.Equal(BoardSettings.BoardSize.grid5x5, menu.boardsizeSelector.currentBoardSize);
    }

    [Fact]
    public void RankedForcesTheStandardRulesAndSoloKeepsThemButLetsThemChange()
    {
        SignIn();
        SetupMenu menu = Open();
        // The taps move each of the four rules off its default, so that ranked has something to
        // reset in all of them. Two taps on the next button take the length from 3 to 5.
        Tap(menu.timeOptionsMultiSelector!.multiFlipButtons[3].button1!);
        Tap(menu.boardsizeSelector!.rotateFlipButtons[2].button!);
        menu.classicScoringItem!.isChecked = true;
        Tap(menu.minLengthOption!.nextButton!);
        Tap(menu.minLengthOption.nextButton!);
        Assert.Equal((GameTime.TimeOption.lengthy, BoardSettings.BoardSize.grid6x6, true, 5), Rules(menu));

        Tap(OptionButton(menu, SetupMenu.RankedOptionName));

        Assert.Equal(Challenge.GameType.Ranked, menu.currentPlayerOption);
        Assert.Equal(SetupMenu.RankedHeader, menu.headerText!.Text);
        Assert.Equal((GameTime.TimeOption.regular, BoardSettings.BoardSize.grid4x4, false, 3), Rules(menu));
        Assert.False(menu.classicScoringItem.toggle!.Interactable);
        // Only the second time and the first board size stay open, which are the positions of the
        // standard rules.
        Assert.Equal([false, true, false, false, false, false], Enumerable.Range(0, 6).Select(menu.timeOptionsMultiSelector.IsAvailable));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(menu.boardsizeSelector.IsAvailable));
        Assert.False(menu.minLengthOption.nextButton!.SceneObject.ActiveSelf);

        Tap(OptionButton(menu, SetupMenu.SoloOptionName));

        Assert.Equal(Challenge.GameType.Solo, menu.currentPlayerOption);
        // Going back to solo unlocks the controls but does not bring back the earlier choice: the
        // lengthy time, the large grid, classic scoring and five letters stay lost.
        Assert.Equal((GameTime.TimeOption.regular, BoardSettings.BoardSize.grid4x4, false, 3), Rules(menu));
        Assert.True(menu.classicScoringItem.toggle.Interactable);
        Assert.All(Enumerable.Range(0, 6), i => Assert.True(menu.timeOptionsMultiSelector.IsAvailable(i)));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(menu.boardsizeSelector.IsAvailable(i)));
        Assert.True(menu.minLengthOption.nextButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyAChangeOfGameTypeIsHeard()
    {
        SignIn();
        SetupMenu menu = Open();

        OptionButton(menu, SetupMenu.SoloOptionName).Press();
        ui.Host.Step();
        // A played effect appears as a scene object with the effect's name, so Find tells whether
        // it was heard. Solo was already chosen, so this press must stay silent.
        Assert.Null(SceneObject.Find(SetupMenu.PlayerButtonEffect));

        OptionButton(menu, SetupMenu.RankedOptionName).Press();
        ui.Host.Step();
        Assert.NotNull(SceneObject.Find(SetupMenu.PlayerButtonEffect));
    }

    /// <summary>
    /// Multiplayer opens only with both the login and the pages; when either is missing, the setup
    /// turns to solo.
    /// </summary>
    [Theory]
    [InlineData(false, false, Challenge.GameType.Solo)]
    [InlineData(false, true, Challenge.GameType.Solo)]
    [InlineData(true, false, Challenge.GameType.Solo)]
    [InlineData(true, true, Challenge.GameType.Multi)]
    public void AMultiplayerSetupNeedsALoginAndTheChallengePages(bool loggedIn, bool pages, Challenge.GameType opened)
    {
        if (loggedIn)
        {
            SignIn();
        }

        SetupMenu menu = SetupMenuBuilder.BuildStandalone(ui.Root);
        menu.challengeLinkManager = pages ? new ChallengePagesProbe() : null;
        menu.Setup();
        menu.SetPlayerSelectorListeners(null);
        menu.SetMinLengthOptionListener(null);
        // Set before the opening, which is why this test does not use Open. Multiplayer is then
        // asked for twice, by this field and by GoToPlayerOption, and both requests have to obey
        // the rule.
        menu.currentPlayerOption = Challenge.GameType.Multi;
        ui.Host.Step();

        menu.RunToMenuAnimations(null);
        menu.GoToPlayerOption(Challenge.GameType.Multi);
        // Until boards are reported the start tile shows no button, so they are handed in here to
        // make it turn to the face checked below.
        menu.OnBoardCreationCompleted(["11112222", "33334444"]);
        ui.Seconds(1f);

        Assert.Equal(opened, menu.currentPlayerOption);
        // The start tile has two faces: the second is for a multiplayer challenge, the first for
        // the other game types.
        Assert.Equal(opened == Challenge.GameType.Multi ? MultiFlipButton.BUTTON_02 : MultiFlipButton.BUTTON_01, menu.startFlipButton!.currentButtonID);
        // A multiplayer setup, or a player not logged in, offers no game-type choice.
        Assert.Equal(loggedIn && opened != Challenge.GameType.Multi, menu.playerSelector!.Transform.Children.All(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ARankedSetupAskedForWithoutALoginOpensAsSolo()
    {
        SetupMenu menu = Open();

        // The request is not refused but carried out as solo, so the controls that ranked would
        // lock stay open.
        menu.GoToPlayerOption(Challenge.GameType.Ranked);
        ui.Seconds(1f);

        Assert.Equal(Challenge.GameType.Solo, menu.currentPlayerOption);
        Assert.True(menu.classicScoringItem!.toggle!.Interactable);
        Assert.All(menu.playerSelector!.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The noughts go on the right: 7 becomes 70000000 and 12345 becomes 12345000. Eight typed
    /// digits are played as they are.
    /// </summary>
    [Theory]
    [InlineData("12345", "12345000")]
    [InlineData("", "00000000")]
    [InlineData("7", "70000000")]
    [InlineData("12345678", "12345678")]
    public void ATypedSeedIsPaddedWithNoughtsToEightDigits(string typed, string played)
    {
        SetupMenu menu = Open();
        menu.OnBoardCreationCompleted(["11112222", "33334444"]);
        ui.Seconds(1f);
        // Replaces the 11112222 that the reported boards put into the field, so the played seed
        // shows that the typed text counts.
        menu.seedScrollItem!.seedCodeField!.Text = typed;

        Tap(menu.startFlipButton!.button1!);

        // Single fails on no game as well as on two, and gives back the one game that was started.
        Challenge game = Assert.Single(started);
        Assert.Equal(played, game.seed);
    }

    [Fact]
    public void SoloShowsTheBestBoardWhileRankedPlaysTheSecondUnseen()
    {
        SignIn();
        SetupMenu menu = Open();
        Assert.Equal(MultiFlipButton.NO_BUTTON, menu.startFlipButton!.currentButtonID);

        // Boards arrive best first. The first goes into the visible field for solo, and the second
        // is held back for ranked, where the seed field is hidden.
        menu.OnBoardCreationCompleted(["11112222", "33334444", "55556666"]);
        ui.Seconds(1f);
        Assert.Equal("11112222", menu.seedScrollItem!.seedCodeField!.Text);
        Assert.True(menu.seedScrollItem.seedCodeField.SceneObject.ActiveSelf);
        Assert.Equal(MultiFlipButton.BUTTON_01, menu.startFlipButton.currentButtonID);

        Tap(OptionButton(menu, SetupMenu.RankedOptionName));
        Assert.False(menu.seedScrollItem.seedCodeField.SceneObject.ActiveSelf);
        Tap(menu.startFlipButton.button1!);

        Assert.Equal("33334444", Assert.Single(started).seed);
        // The start stores the rules for the next run.
        Assert.Equal(1, Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, -1));
        // Positions again: 1 is the regular time and 0 the four-by-four grid. The default of -1
        // would show that nothing had been stored.
        Assert.Equal(0, Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE, -1));
    }

    [Fact]
    public void EnterStartsTheGameOnceTheBoardsAreThere()
    {
        SetupMenu menu = Open();
        // Pressed while the start tile is still without a button, so it must do nothing. It must
        // not be kept for later either, as one game is expected after the next Enter.
        ui.Host.Input.InjectKey(Key.Enter);
        ui.Seconds(0.5f);
        Assert.Empty(started);

        menu.OnBoardCreationCompleted(["11112222", "33334444"]);
        ui.Seconds(1f);
        ui.Host.Input.InjectKey(Key.Enter);
        ui.Seconds(0.5f);

        Assert.Equal("11112222", Assert.Single(started).seed);
        // The tile turns blank at once: a second Enter starts nothing more.
        ui.Host.Input.InjectKey(Key.Enter);
        ui.Seconds(0.5f);
        Assert.Single(started);
    }

    [Fact]
    public void LeavingHidesTheStartAndForgetsTheBoardsOfThatOpening()
    {
        SetupMenu menu = Open();
        menu.StartBoardSearch();
        // Leaves straight after the search has begun, so that its result comes when this opening
        // is already over.
        menu.RunFromMenuAnimations(null);
        // Gives the abandoned search time to report. Checking at once could pass merely because it
        // was still running.
        ui.Seconds(3f);

        // The search of the opening just left reports into nothing.
        Assert.False(menu.boardCreationCompleted);
        Assert.Equal(MultiFlipButton.NO_BUTTON, menu.startFlipButton!.currentButtonID);
        Assert.Equal(string.Empty, menu.seedScrollItem!.seedCodeField!.Text);
    }

    [Fact]
    public void TheBoardSearchHandsOverTwelveBoardsBestFirst()
    {
        SetupMenu menu = Open();

        // The box starts the search while the setup's screen is still hidden behind its lid.
        menu.SceneObject.SetActive(false);
        menu.StartBoardSearch();
        // The menu object is inactive during the wait, so the search and its report must not
        // depend on the menu's own updates.
        Assert.True(ui.Host.StepUntil(() => menu.boardCreationCompleted, 200_000), "the search reported");
        menu.SceneObject.SetActive(true);

        // Both seeds are solved again here, so the order is checked against fresh scores and not
        // against what the search itself noted.
        List<int> scores = [.. new[] { menu.mainSeed!, menu.hiddenSeed! }.Select(Score)];
        // Equal scores are allowed, since two boards may well be worth the same.
        Assert.True(scores[0] >= scores[1], $"best first: {scores[0]} then {scores[1]}");
        Assert.Equal(menu.mainSeed, menu.seedScrollItem!.seedCodeField!.Text);
    }

    /// <summary>
    /// The 4 and the 3 match the four-by-four grid and the three-letter minimum that the setup
    /// opens with here. Other rules could rank the same two boards differently.
    /// </summary>
    private static int Score(string seed) =>
        BoardFactory.Instance.boardSolver.Solve(new VirtualBoard(seed, false, 4, false), 3).score;

    /// <summary>
    /// Its methods do nothing, because the test that uses it needs only the presence of the pages.
    /// It keeps no listener, so no callback comes back from it.
    /// </summary>
    private sealed class ChallengePagesProbe : IChallengeLinkPages
    {
        public void ShowChallengeChoosePage(Challenge challenge)
        {
        }

        public void ShowChallengeJoinPage()
        {
        }

        public void SetListeners(Action onFacebookChallengeClicked, Action<Challenge> onLinkStart, Action<Challenge> onLinkJoin, Action onDismiss)
        {
        }
    }
}
