using Quillet.Core;

namespace Quillet.Game;

/// <summary>
/// The online operations behind the challenge-link pages. Reports may arrive on any thread; the
/// pages move them to the main thread themselves.
/// </summary>
public interface IChallengeLinkService
{
    /// <summary>Opens the connection and logs in a remembered player (no guest fallback); reports whether a player is logged in.</summary>
    void SignIn(Action<bool> reported);

    /// <summary>Whether a challenge record with this ID exists, with the record.</summary>
    void ChallengeExists(string challengeID, Action<bool, Challenge?> reported);

    /// <summary>Stores a new challenge and links it to its players.</summary>
    void PostChallengeAndLinkUsers(Challenge challenge, Action<bool> reported);

    /// <summary>Follows the challenge in the player's cached list.</summary>
    void WatchChallenge(string challengeID, bool ignoreFirstShot);

    /// <summary>Adds the logged-in player to the challenge and links it to them.</summary>
    void AddPlayerToChallenge(string challengeID, Action<bool> reported);

    /// <summary>Reads one challenge record.</summary>
    void RetrieveChallenge(string challengeID, Action<bool, Challenge?> reported);
}
