using Quillet.Core;
using Quillet.Engine;
using Quillet.Online;

namespace Quillet.Game;

public sealed partial class MainMenuController
{
    public const string LobbyScene = "Lobby";
    public const string ShopScene = "Shop";

    /// <summary>
    /// To the results of a game played before (from the lists, or the day's winner): the box
    /// closes, then the scene changes. The results only show it; it is not filed again.
    /// </summary>
    public void GoToScoreScreen(Challenge challenge)
    {
        if (LeaveThroughClosingBox(challenge, ScoreSceneBuilder.SceneName))
        {
            ResultsRequests.RequestReview();
        }
    }

    public void GoToLobby(Challenge challenge) => _ = LeaveThroughClosingBox(challenge, LobbyScene);

    /// <summary>A challenge chosen from the list: its results when it is over, else its lobby.</summary>
    public void OnChallengeElementClickedCallback(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (challenge.completed)
        {
            GoToScoreScreen(challenge);
        }
        else
        {
            FirebaseLogger.LogChallengeStartEvent();
            GoToLobby(challenge);
        }
    }

    /// <summary>A challenge made or joined by its ID: straight to its lobby.</summary>
    public void StartChallenge(Challenge challenge)
    {
        FirebaseLogger.LogChallengeCreatedEvent();
        FirebaseLogger.LogChallengeStartEvent();
        LeaveMenu(challenge);
        Host.Scenes.LoadScene(LobbyScene);
    }

    /// <summary>
    /// A challenge sent to friends: the picker and the request go out, the chosen players are added
    /// and the challenge stored, then the lobby opens with it (also when a step reported a failure).
    /// A closed picker reports nothing, so the menu keeps its listeners until the completion.
    /// </summary>
    public void RunFacebookChallenge(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        FirebaseLogger.LogChallengeCreationStartedEvent();
        GlobalGameState.SetCurrentChallenge(null);
        (syncManager ?? SyncManager.Instance).ChallengeFriends(challenge, (_, updated) => MainThreadQueue.executeInUpdate(() =>
        {
            Log.Info("Friend challenged successfully!");
            FirebaseLogger.LogChallengeCreatedEvent();
            FirebaseLogger.LogChallengeStartEvent();
            if (IsDestroyed)
            {
                return;
            }

            LeaveMenu(updated ?? challenge);
            Host.Scenes.LoadScene(LobbyScene);
        }));
    }

    /// <summary>The delete dialog of a challenge in the list.</summary>
    public void OnChallengeDeleteClickedCallback(Challenge challenge)
    {
        if (dialogBox == null)
        {
            return;
        }

        DialogBox dialog = dialogBox;
        dialog.SetTextHeader("DELETE CHALLENGE?");
        dialog.SetTextOptions("KEEP", "DELETE");
        dialog.onPositiveButtonCallback = dialog.Hide;
        dialog.onNegativeButtonCallback = () =>
        {
            (syncManager ?? SyncManager.Instance).DeleteChallenge(challenge, null);
            view?.challengeMenuScript?.ClearItemSelection();
            view?.challengeMenuScript?.SetChallengeList(OnChallengeElementClickedCallback, OnChallengeDeleteClickedCallback);
            dialog.Hide();
        };
        dialog.Show();
    }

    private void OpenShop()
    {
        if (!Host.Scenes.IsRegistered(ShopScene) || sceneLoader == null)
        {
            return;
        }

        itemsFeature?.Hide();
        sceneLoader.StartLoad(ShopScene, this);
        SceneLoader loader = sceneLoader;
        view?.RunBlurAnimation(() => SceneCrossFade.Start(loader.StartWhenCompleted), DeblurTime);
    }

    private bool LeaveThroughClosingBox(Challenge challenge, string scene)
    {
        if (sceneLoader == null || view == null || view.currentScreen == null || view.mainScreen == null)
        {
            return false;
        }

        LeaveMenu(challenge);
        sceneLoader.StartLoad(scene, this);
        view.ToggleFrontMenuInteractivity(false);
        SceneLoader loader = sceneLoader;
        view.animationManager?.PlayMenuToMenuNew(view.currentScreen, view.mainScreen, loader.StartWhenCompleted, null);
        return true;
    }

    /// <summary>Every way out of the menu but the shop: no listener may fire into the closed scene.</summary>
    private void LeaveMenu(Challenge? challenge)
    {
        (syncManager ?? SyncManager.Instance).firebase?.RemoveAllListeners();
        GlobalGameState.SetCurrentChallenge(challenge);
    }
}
