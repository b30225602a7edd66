using Quillet.Core;

namespace Quillet.Game;

/// <summary>The new-game setup screen (rules, players, start).</summary>
public sealed class SetupMenu : MainSubmenu
{
    public const string Title = "NEW GAME";

    public Action<Challenge>? onFacebookChallengeCreateCallback;
    public Action<Challenge>? onStartClickedCallback;
    public Action<Challenge>? onChallengeStartCallback;

    /// <summary>The game type the setup shows.</summary>
    public Challenge.GameType currentPlayerOption = Challenge.GameType.Solo;

    public static SetupMenu Build(SubmenuScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        return screen.Attach<SetupMenu>();
    }

    public void Setup()
    {
    }

    public void SetPlayerSelectorListeners(MenuView.RetrieveIntDelegate? listener)
    {
    }

    public void SetMinLengthOptionListener(MenuView.RetrieveIntDelegate? listener)
    {
    }

    public void GoToPlayerOption(Challenge.GameType option) => currentPlayerOption = option;

    /// <summary>The boards found for the next game, best first.</summary>
    public void OnBoardCreationCompleted(List<string> sortedSeeds)
    {
    }
}
