/*
 * Takes the player from the menu into a game. OnStartButton prepares a challenge from the setup
 * menu and passes it to StartGame, while the daily screen calls StartGame directly with its own.
 * StartGame stores the challenge through LeaveMenu, tells the scene loader which scene to load and
 * lets the end of the dice sound open it.
 */
using Quillet.Core;
using Quillet.Online;

namespace Quillet.Game;

public sealed partial class MainMenuController
{
    public const string ShuffleDiceEffect = "ShuffleDiceAudioEffect";

    /// <summary>The setup's start: the player fills the game alone, not yet played, and the game starts.</summary>
    public void OnStartButton(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        challenge.fromID = GlobalGameState.userID;
        challenge.fromName = GlobalGameState.userName;
        // A player without an ID is filed under User.DummyID, so players and scores share a key
        // that is not null.
        string id = GlobalGameState.userID ?? User.DummyID;
        challenge.players = new OrderedDictionary<string, string> { [id] = GlobalGameState.userName ?? string.Empty };
        challenge.scores = new OrderedDictionary<string, int> { [id] = -1 };
        challenge.completed = false;
        // The setup menu's choice wins; the challenge keeps its own type only when there is no
        // such menu.
        challenge.gameType = view?.setupMenuScript?.currentPlayerOption ?? challenge.gameType;
        switch (challenge.gameType)
        {
            case Challenge.GameType.Ranked:
                FirebaseLogger.LogRankedGameStartEvent();
                break;
            case Challenge.GameType.Solo:
                FirebaseLogger.LogLocalGameStartEvent();
                break;
        }

        StartGame(challenge);
    }

    /// <summary>Into the box: the view zooms in, the dice shuffle, and the game scene opens when the sound ends.</summary>
    public void StartGame(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        // Checked before LeaveMenu, so a start without a loader leaves the listeners and the
        // current challenge untouched.
        if (sceneLoader == null)
        {
            return;
        }

        // Comes before the load, so the challenge is already the current one when the game scene
        // opens.
        LeaveMenu(challenge);
        sceneLoader.StartLoad(GameSceneBuilder.SceneName, this);
        view?.animationManager?.PlayToInsideBoxSceneOffset();
        AudioManager audio = AudioManager.Instance;
        SceneLoader loader = sceneLoader;
        // StartWhenCompleted is the sound's end callback, so the scene change depends on this
        // call. The sound library supplies the clip when the audio resources have none.
        audio.PlayAudioEffect(ShuffleDiceEffect, audio.res?.dice_in_box_02 ?? Engine.SoundLibrary.Get(Engine.ClipNames.DiceInBox02), loader.StartWhenCompleted, 1f);
        view?.RunStartGameUI(null);
    }
}
