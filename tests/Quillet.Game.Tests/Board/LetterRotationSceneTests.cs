/*
 * Checks the random letter rotation setting on a real board: which dice get an underlined holder,
 * and that one seed turns its letters the same way each time. Both tests write the preference
 * first and then start a game through the harness, so the dice are made under that setting.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class LetterRotationSceneTests : IDisposable
{
    // Holds an M and a W: A I O H / R L R T / M R S E / F W O H.
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    private float[] Rotations(bool randomRotation)
    {
        Preferences.SetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, randomRotation);
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        // Brings any turn into 0 up to 360, because % keeps the sign in C#: -90 becomes 270, and
        // 360 becomes 0.
        return [.. game.board!.ActiveDice().Select(d => (d.LetterRotation % 360 + 360) % 360)];
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTurnedLettersUnderlineWMZAndN(bool randomRotation)
    {
        Preferences.SetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, randomRotation);
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));

        List<PhysicalLetter> dice = [.. game.board!.ActiveDice()];
        // Makes sure the loop meets at least one ambiguous letter.
        Assert.Contains(dice, d => d.GetLetter() == "M");
        foreach (PhysicalLetter die in dice)
        {
            bool ambiguous = "WMZN".Contains(die.GetLetter(), StringComparison.Ordinal);
            Assert.Equal(randomRotation && ambiguous, die.UsesUnderlinedHolder);
        }
    }

    [Fact]
    public void TheSameBoardTurnsItsLettersTheSameWayEveryTime()
    {
        float[] first = Rotations(true);
        float[] second = Rotations(true);

        Assert.Equal(first, second);
        // Two boards with no turns at all would also be equal, so at least one letter must be
        // turned.
        Assert.Contains(first, r => r != 0);
        Assert.All(first, r => Assert.Contains(MathF.Round(r), new[] { 0f, 90f, 180f, 270f }));
        Assert.All(Rotations(false), r => Assert.Equal(0f, MathF.Round(r)));
    }
}
