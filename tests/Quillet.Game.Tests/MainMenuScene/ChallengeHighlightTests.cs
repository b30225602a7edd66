/*
 * Checks when MenuView.ShouldHighlightChallenges marks the challenge tile. The mark needs a stored
 * last-seen ID that is neither null nor empty, a newest challenge with another ID, and a creator
 * who is not the user; a null user ID does not prevent it.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

public sealed class ChallengeHighlightTests
{
    private const string Me = "me-123";

    public static TheoryData<string, string?, string?, bool> Cases => new()
    {
        // newest challenge's ID and creator ("" = no challenges), the stored ID last seen, shown?
        { "c2|friend", "c1", Me, true },
        { "c2|friend", "c2", Me, false },
        { "c2|" + Me, "c1", Me, false },
        { "c2|friend", null, Me, false },
        { "c2|friend", string.Empty, Me, false },
        { string.Empty, "c1", Me, false },
        { "c2|friend", "c1", null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheChallengeTileIsMarkedOnlyForSomeoneElsesUnseenNewestChallenge(string newest, string? lastSeen, string? userID, bool shown)
    {
        var challenges = new List<Challenge>();
        if (newest.Length > 0)
        {
            // For example, c2|friend gives the ID c2 and the creator friend, and it goes first in
            // the list as the newest.
            string[] parts = newest.Split('|');
            challenges.Add(new Challenge { challengeID = parts[0], fromID = parts[1] });
            // Older challenges never decide the mark.
            challenges.Add(new Challenge { challengeID = "c0", fromID = "someone" });
        }

        Assert.Equal(shown, MenuView.ShouldHighlightChallenges(challenges, lastSeen, userID));
    }
}
