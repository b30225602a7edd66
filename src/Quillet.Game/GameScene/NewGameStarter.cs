using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Starts a solo game with the default rules: searches for a good board (or takes the seed code
/// asked for on the command line, once), makes it the current game and opens the game scene.
/// </summary>
public sealed class NewGameStarter : Component
{
    /// <summary>A seed code the first game of the run is to use instead of a searched board.</summary>
    public static string? requestedSeed;

    public TextLabel? status;

    /// <summary>The game this starter made, once made.</summary>
    public Challenge? Started { get; private set; }

    public override void Start()
    {
        base.Start();
        MainThreadQueue.initMainThreadQueue(false);
        StateFixer.SafetyFix();
        string? seed = requestedSeed;
        requestedSeed = null;
        if (seed != null)
        {
            Log.InfoFormat("Starting a solo game on the requested board {0}.", seed);
            Begin(seed);
            return;
        }

        BoardFactory.Instance.GetNewGoodBoardSeedAsync(this, (List<string> seeds) => Begin(seeds[0]));
    }

    private void Begin(string seed)
    {
        var challenge = new Challenge { seed = seed, gameType = Challenge.GameType.Solo };
        Started = challenge;
        GlobalGameState.SetCurrentChallenge(challenge);
        GlobalGameState.deblurOnNextStart = true;
        Log.InfoFormat("New solo game on board {0}.", seed);
        Host.Scenes.LoadScene(GameSceneBuilder.SceneName);
    }

    /// <summary>Whether a seed code typed by a player can be played: one to eight decimal digits.</summary>
    public static bool IsSeedCode(string? code) =>
        code is { Length: >= 1 and <= GlobalGameState.SeedLength } && code.All(char.IsAsciiDigit) && VirtualBoard.IsValidSeed(code);
}
