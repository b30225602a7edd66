using Quillet.Core;

namespace Quillet.Game;

/// <summary>The pages that create or join a multiplayer challenge by ID or invite friends, as the setup menu uses them.</summary>
public interface IChallengeLinkPages
{
    /// <summary>Opens the page that offers the ways to start <paramref name="challenge"/>.</summary>
    void ShowChallengeChoosePage(Challenge challenge);

    /// <summary>Opens the page that joins a challenge by its typed ID.</summary>
    void ShowChallengeJoinPage();

    /// <summary>
    /// Replaces the listeners: friends chosen through the social network, a challenge created or
    /// joined by ID, and the page dismissed.
    /// </summary>
    void SetListeners(Action onFacebookChallengeClicked, Action<Challenge> onLinkStart, Action<Challenge> onLinkJoin, Action onDismiss);
}
