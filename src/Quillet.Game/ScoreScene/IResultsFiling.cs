using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// Files a finished game online (high scores, leaderboards, recent games, the multiplayer record)
/// and reports back to the results screen. The online layer provides it; without one the results
/// stay local and nothing is reported as filed.
/// </summary>
public interface IResultsFiling
{
    /// <summary>Starts filing <paramref name="challenge"/>; calls back on the main thread through <paramref name="results"/>.</summary>
    void File(Challenge challenge, ScoreController results);

    /// <summary>Whether a user is logged in, so that ranked and multiplayer games can be started from the results.</summary>
    bool IsInitialised { get; }

    /// <summary>Creates a new multiplayer challenge and links its players; calls back when the service answers.</summary>
    void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> callback);

    /// <summary>Stops following the multiplayer record of <paramref name="challenge"/> (the results scene ends).</summary>
    void StopFollowing(Challenge challenge);

    /// <summary>One frame of the sign-in layer's work (every game type but solo).</summary>
    void RunUpdate();
}
