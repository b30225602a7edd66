using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;
using Quillet.Online;

namespace Quillet.Game;

/// <summary>
/// The new-game setup: the game type (ranked, solo, multiplayer), time, board size, classic
/// scoring, the shortest word and the board's seed code, and the start button. Ranked games are
/// held to the standard rules; solo games take the player's own; a multiplayer setup leads on to
/// the challenge pages. Each opening gets fresh boards from a background search.
/// </summary>
public sealed class SetupMenu : MainSubmenu
{
    public const string Title = SoloHeader;

    /// <summary>Builds the setup's controls on the box's screen and attaches the menu there.</summary>
    public static SetupMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        SetupMenu menu = screen.Attach<SetupMenu>();
        SetupMenuBuilder.Fill(menu, screen.Card, screen.Title);
        return menu;
    }
    public const string RankedOptionName = "RankedOption";
    public const string SoloOptionName = "SoloOption";
    public const string MultiOptionName = "MultiOption";
    public const string RankedHeader = "NEW RANKED GAME";
    public const string SoloHeader = "NEW GAME";
    public const string MultiHeader = "NEW CHALLENGE";
    public const string PlayerButtonEffect = "PlayerButtonAudio";

    /// <summary>The shortest-word pages, in order.</summary>
    public static readonly IReadOnlyList<int> MinLengthPages = [3, 4, 5];

    public TileMaterial playerSelectedMat = TileMaterial.Accent;
    public TileMaterial playerDeselectedMat = TileMaterial.Content;
    public TextGraphic? topInfoText;
    public TextGraphic? headerText;
    public IChallengeLinkPages? challengeLinkManager;
    public SceneObject? playerSelector;
    public Image? playerRankedButtonObject;
    public Image? playerSoloButtonObject;
    public Challenge.GameType currentPlayerOption = Challenge.GameType.Solo;
    public MultiFlipButton? startFlipButton;
    public SeedScrollItem? seedScrollItem;
    public CheckboxItem? classicScoringItem;
    public SimpleRotationItem? minLengthOption;
    public BoardSizeSelector? boardsizeSelector;
    public TimeSelector? timeOptionsMultiSelector;
    public Action<Challenge>? onStartClickedCallback;
    public Action<Challenge>? onChallengeStartCallback;
    public Action<Challenge>? onFacebookChallengeCreateCallback;

    /// <summary>Beside the challenge face: opens the page that joins a challenge by its ID.</summary>
    public Button? joinByIdButton;

    /// <summary>Where the start tile stands while "Join by ID" is beside it (x from the card's centre).</summary>
    public float startXBesideJoin = -100f;

    /// <summary>Says that boards are being chosen while the start tile is still blank.</summary>
    public TextGraphic? searchingText;

    public string? hiddenSeed;
    public string? mainSeed;
    public Challenge.GameType defaultPlayerOption = Challenge.GameType.Solo;
    public int currentMinWordLength = Challenge.DEFAULT_MIN_WORD_LENGTH;
    public Action? onRankedSelectedAction;
    public Action? onSoloSelectedAction;
    public Action? onMultiSelectedAction;
    public bool boardCreationCompleted;
    public bool setupMenuFirstOpen;

    // Each search belongs to one opening; a list from an earlier opening is no longer wanted.
    private int searchGeneration;

    public void Setup()
    {
        minLengthOption?.Setup();
        seedScrollItem?.Setup();
        SetFieldText(string.Empty);

        defaultPlayerOption = Challenge.GameType.Solo;
        currentPlayerOption = Challenge.GameType.Solo;

        timeOptionsMultiSelector?.Setup();
        boardsizeSelector?.Setup();
        classicScoringItem?.Setup();

        if (startFlipButton != null)
        {
            startFlipButton.Initialise();
            startFlipButton.SetButtonListener(MultiFlipButton.BUTTON_01, OnStartFace, true);
            startFlipButton.SetButtonListener(MultiFlipButton.BUTTON_02, OnChallengeFace, true);
        }

        // A typed code and Enter start the game, as the start tile would.
        seedScrollItem?.seedCodeField?.OnSubmit.AddListener(_ => PressStart());

        if (joinByIdButton != null)
        {
            joinByIdButton.OnClick.RemoveAllListeners();
            joinByIdButton.OnClick.AddListener(() => challengeLinkManager?.ShowChallengeJoinPage());
            joinByIdButton.SceneObject.SetActive(false);
        }
    }

    public override void Update()
    {
        base.Update();
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
        {
            PressStart();
        }
    }

    /// <summary>Presses the start tile when it shows its start face on the open setup.</summary>
    public void PressStart()
    {
        if (startFlipButton is { inTransition: false, currentButtonID: MultiFlipButton.BUTTON_01, button1: { Interactable: true, Enabled: true } start }
            && start.IsActiveAndEnabled && SceneObject.ActiveInHierarchy)
        {
            start.Press();
        }
    }

    public void SetMinLengthOptionListener(MenuView.RetrieveIntDelegate? callback)
    {
        currentMinWordLength = MinLengthPages[0];
        foreach (int length in MinLengthPages)
        {
            minLengthOption?.AddOption(length.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
            {
                currentMinWordLength = length;
                callback?.Invoke(length);
            });
        }
    }

    public void SetPlayerSelectorListeners(MenuView.RetrieveIntDelegate? callback)
    {
        onRankedSelectedAction = () => Select(Challenge.GameType.Ranked);
        onSoloSelectedAction = () => Select(Challenge.GameType.Solo);
        onMultiSelectedAction = () => Select(Challenge.GameType.Multi);
        if (playerSelector == null)
        {
            return;
        }

        foreach (Transform child in playerSelector.Transform.Children)
        {
            Action? preset = child.SceneObject.Name switch
            {
                RankedOptionName => onRankedSelectedAction,
                SoloOptionName => onSoloSelectedAction,
                MultiOptionName => onMultiSelectedAction,
                _ => null,
            };
            if (preset == null || child.SceneObject.GetComponentInChildren<Button>(true) is not { } button)
            {
                continue;
            }

            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                preset();
                callback?.Invoke((int)currentPlayerOption);
            });
        }
    }

    /// <summary>Entering, at the black mid-point of the menu change.</summary>
    public override void RunToMenuAnimations(Action? endCallback)
    {
        if (!setupMenuFirstOpen)
        {
            timeOptionsMultiSelector?.SetTimeOption(Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, PreferenceKeys.DEFAULT_GAME_SETTING_TIME_INDEX));
            boardsizeSelector?.SetOption(Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE, PreferenceKeys.DEFAULT_GAME_SETTING_BOARD_SIZE_INDEX));
            if (classicScoringItem != null)
            {
                classicScoringItem.isChecked = Preferences.GetBool(PreferenceKeys.LAST_GAME_SETTING_CLASSIC_SCORING, PreferenceKeys.DEFAULT_GAME_SETTING_CLASSIC_SCORING);
            }

            minLengthOption?.SwitchOption(Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION, PreferenceKeys.DEFAULT_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION));
        }

        seedScrollItem?.Hide(false);
        if (currentPlayerOption == Challenge.GameType.Multi && !GlobalGameState.IsLoggedInAndNotBanned())
        {
            currentPlayerOption = defaultPlayerOption;
        }

        GoToPlayerOption(currentPlayerOption);
        if (currentPlayerOption is Challenge.GameType.Solo or Challenge.GameType.Multi)
        {
            timeOptionsMultiSelector?.EnableOptions(-1);
        }

        SetChallengeLinkListeners();
        setupMenuFirstOpen = true;
        searchingText?.SceneObject.SetActive(!boardCreationCompleted);
        endCallback?.Invoke();
    }

    /// <summary>Leaving, when the menu closes or a game starts.</summary>
    public override void RunFromMenuAnimations(Action? endCallback)
    {
        seedScrollItem?.Hide(true);
        SetFieldText(string.Empty);
        boardCreationCompleted = false;
        searchGeneration++;
        startFlipButton?.SwapToButton(MultiFlipButton.NO_BUTTON, null, false);
        joinByIdButton?.SceneObject.SetActive(false);
        endCallback?.Invoke();
    }

    /// <summary>
    /// Starts the search for this opening's boards. It scores the candidates on a worker, so the
    /// menu's animations keep their pace; the list arrives at <see cref="OnBoardCreationCompleted"/>.
    /// </summary>
    public void StartBoardSearch()
    {
        int generation = ++searchGeneration;
        BoardSearch.Start(this, seeds =>
        {
            if (generation == searchGeneration)
            {
                OnBoardCreationCompleted(seeds);
            }
        });
    }

    /// <summary>Selects <paramref name="gameType"/> silently (the menu opening on a tab).</summary>
    public void GoToPlayerOption(Challenge.GameType gameType)
    {
        // Ranked and multiplayer games are filed under the player's account, and a multiplayer setup
        // goes on to the challenge pages: without a login, or without those pages, it is a solo setup.
        bool online = GlobalGameState.IsLoggedInAndNotBanned();
        if ((gameType == Challenge.GameType.Ranked && !online) || (gameType == Challenge.GameType.Multi && (!online || challengeLinkManager == null)))
        {
            gameType = defaultPlayerOption;
        }

        currentPlayerOption = gameType;
        Action? preset = gameType switch
        {
            Challenge.GameType.Solo => onSoloSelectedAction,
            Challenge.GameType.Multi => onMultiSelectedAction,
            Challenge.GameType.Ranked => onRankedSelectedAction,
            _ => null,
        };
        preset?.Invoke();
        RefreshPlayerSelectorUI(gameType);
    }

    public void OnBoardCreationCompleted(List<string> sortedSeeds)
    {
        ArgumentNullException.ThrowIfNull(sortedSeeds);
        if (sortedSeeds.Count == 0)
        {
            return;
        }

        boardCreationCompleted = true;
        searchingText?.SceneObject.SetActive(false);
        hiddenSeed = sortedSeeds.Count > 1 ? sortedSeeds[1] : sortedSeeds[0];
        Log.Info("Board creation completed.");
        mainSeed = sortedSeeds[0];

        if (currentPlayerOption != Challenge.GameType.Solo)
        {
            seedScrollItem?.Hide(true);
        }
        else
        {
            seedScrollItem?.Show(false);
        }

        SetSeed(sortedSeeds[0], true);
        startFlipButton?.SwapToButton(StartFace(currentPlayerOption), null, false);
    }

    /// <summary>Shows the game-type buttons only to a signed-in player who is not banned, and never in a multiplayer setup.</summary>
    public void RefreshPlayerSelectorUI(Challenge.GameType gameType)
    {
        bool allowed = GlobalGameState.IsLoggedInAndNotBanned();
        bool shown = allowed && gameType != Challenge.GameType.Multi;
        if (playerSelector != null)
        {
            foreach (Transform child in playerSelector.Transform.Children)
            {
                child.SceneObject.SetActive(shown);
            }
        }

        Paint(playerRankedButtonObject, shown && gameType == Challenge.GameType.Ranked);
        Paint(playerSoloButtonObject, shown && gameType == Challenge.GameType.Solo);
        RefreshJoinByIdButton(gameType);
    }

    /// <summary>A multiplayer setup offers joining a friend's challenge by its ID beside the challenge face.</summary>
    private void RefreshJoinByIdButton(Challenge.GameType gameType)
    {
        bool shown = gameType == Challenge.GameType.Multi && challengeLinkManager != null && GlobalGameState.IsLoggedInAndNotBanned();
        joinByIdButton?.SceneObject.SetActive(shown);
        if (joinByIdButton != null && startFlipButton != null)
        {
            Vector2 at = startFlipButton.Transform.AnchoredPosition;
            startFlipButton.Transform.AnchoredPosition = new Vector2(shown ? startXBesideJoin : 0f, at.Y);
            if (searchingText != null)
            {
                Vector2 note = searchingText.Transform.AnchoredPosition;
                searchingText.Transform.AnchoredPosition = new Vector2(shown ? startXBesideJoin : 0f, note.Y);
                searchingText.Transform.Size = new Vector2(shown ? 400f : 520f, searchingText.Transform.Size.Y);
            }
        }
    }

    public void SetSeed(string fullSeed, bool playAnimation) => seedScrollItem?.SetFullSeed(fullSeed, playAnimation);

    public string GetCompleteSeedCode() => seedScrollItem?.GetSeedCodeString() ?? new string('0', GlobalGameState.SeedLength);

    /// <summary>The chosen rules as a new game; the caller sets its type.</summary>
    public Challenge GetFieldsAsChallenge() => new()
    {
        gameTimeOption = timeOptionsMultiSelector?.currentTimeOption ?? GameTime.TimeOption.regular,
        boardSize = boardsizeSelector?.currentBoardSize ?? BoardSettings.BoardSize.grid4x4,
        classicScoring = classicScoringItem?.isChecked ?? false,
        minWordLength = currentMinWordLength,
        seed = GetCompleteSeedCode(),
        gameType = Challenge.GameType.Multi,
    };

    /// <summary>Stores the chosen rules for the next run's first opening.</summary>
    public void SaveFieldStates()
    {
        GameTime.TimeOption time = timeOptionsMultiSelector?.currentTimeOption ?? GameTime.TimeOption.regular;
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, Math.Max(0, TimeSelector.ButtonOptions.ToList().IndexOf(time)));
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE, (int)(boardsizeSelector?.currentBoardSize ?? BoardSettings.BoardSize.grid4x4));
        Preferences.SetBool(PreferenceKeys.LAST_GAME_SETTING_CLASSIC_SCORING, classicScoringItem?.isChecked ?? false);
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION, Math.Max(0, MinLengthPages.ToList().IndexOf(currentMinWordLength)));
    }

    private void Select(Challenge.GameType type)
    {
        if (headerText != null)
        {
            headerText.Text = type switch
            {
                Challenge.GameType.Ranked => RankedHeader,
                Challenge.GameType.Multi => MultiHeader,
                _ => SoloHeader,
            };

            // The longest header is set a size smaller so it stays clear of the back button.
            headerText.FontSize = headerText.Text.Length > SoloHeader.Length + 4 ? Theme.Header * 0.78f : Theme.Header;
        }

        RemoteConfig settings = RemoteConfig.Instance;
        string info = type switch
        {
            Challenge.GameType.Ranked => settings.RankedTopInfoText,
            Challenge.GameType.Multi => settings.MultiplayerTopInfoText,
            _ => settings.NormalTopInfoText,
        };
        if (topInfoText != null)
        {
            topInfoText.Text = info;
            topInfoText.SceneObject.SetActive(!string.IsNullOrEmpty(info));
        }

        if (currentPlayerOption != type)
        {
            AudioManager.Instance.PlayAudioEffect(PlayerButtonEffect, SoundLibrary.Get(ClipNames.ButtonThud01), null, 1f);
        }

        currentPlayerOption = type;
        bool ranked = type == Challenge.GameType.Ranked;
        if (ranked)
        {
            timeOptionsMultiSelector?.SetTimeOption(1);
            timeOptionsMultiSelector?.DisableOptions(1);
            boardsizeSelector?.SetOption(0);
            boardsizeSelector?.DisableOptions(0);
        }
        else
        {
            timeOptionsMultiSelector?.EnableOptions(-1);
            boardsizeSelector?.EnableOptions(-1);
        }

        if (boardCreationCompleted)
        {
            startFlipButton?.SwapToButton(StartFace(type), null, false);
        }

        if (ranked)
        {
            minLengthOption?.SwitchOption(0);
            minLengthOption?.SetPageButtonVisibility(false);
            if (classicScoringItem != null)
            {
                classicScoringItem.isChecked = false;
                classicScoringItem.SetInteractive(false);
            }
        }
        else
        {
            minLengthOption?.SetPageButtonVisibility(true);
            classicScoringItem?.SetInteractive(true);
        }

        if (type == Challenge.GameType.Solo)
        {
            if (boardCreationCompleted)
            {
                seedScrollItem?.Show(false);
            }

            SetSeed(mainSeed ?? string.Empty, true);
        }
        else
        {
            SetSeed(hiddenSeed ?? string.Empty, false);
            seedScrollItem?.Hide(true);
        }

        RefreshPlayerSelectorUI(type);
    }

    private int StartFace(Challenge.GameType type) => type switch
    {
        // Without the challenge pages the challenge face would lead nowhere, so the tile stays blank.
        Challenge.GameType.Multi => challengeLinkManager != null ? MultiFlipButton.BUTTON_02 : MultiFlipButton.NO_BUTTON,
        _ => MultiFlipButton.BUTTON_01,
    };

    private void OnStartFace()
    {
        SaveFieldStates();
        onStartClickedCallback?.Invoke(GetFieldsAsChallenge());
    }

    private void OnChallengeFace()
    {
        SaveFieldStates();
        challengeLinkManager?.ShowChallengeChoosePage(GetFieldsAsChallenge());
    }

    private void SetChallengeLinkListeners() =>
        challengeLinkManager?.SetListeners(
            () => onFacebookChallengeCreateCallback?.Invoke(GetFieldsAsChallenge()),
            c => onChallengeStartCallback?.Invoke(c),
            c => onChallengeStartCallback?.Invoke(c),
            () =>
            {
                if (currentPlayerOption == Challenge.GameType.Multi)
                {
                    startFlipButton?.SwapToButton(MultiFlipButton.BUTTON_02, null, false);
                }
            });

    private void SetFieldText(string text)
    {
        if (seedScrollItem?.seedCodeField is { } field)
        {
            field.Text = text;
        }
    }

    private void Paint(Image? face, bool selected)
    {
        if (face != null)
        {
            (selected ? playerSelectedMat : playerDeselectedMat).ApplyTo(face);
        }
    }
}
