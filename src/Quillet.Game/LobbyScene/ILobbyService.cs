using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// The online operations of the lobby. Reports may arrive on any thread; the lobby moves them to
/// the main thread itself.
/// </summary>
public interface ILobbyService
{
    /// <summary>Opens the connection and logs in a remembered player (no guest fallback).</summary>
    void SignIn(Action<bool> reported);

    /// <summary>Whether the database connection is up.</summary>
    bool IsInitialised { get; }

    /// <summary>Watches one challenge record; every change is delivered on the main thread.</summary>
    void SetChallengeListener(string challengeID, Action<Challenge?> changed, bool ignoreFirstShot);

    void RemoveChallengeListener(string challengeID);

    /// <summary>Stores now as the local player's in-lobby time.</summary>
    void NotifyInLobby(Challenge challenge, Action<bool> reported);

    /// <summary>Sets the record's started flag, the signal that starts every player's game.</summary>
    void UpdateChallengeStarted(string challengeID, Action<bool> reported);

    /// <summary>One frame of the sign-in layer's work.</summary>
    void RunUpdate();
}
