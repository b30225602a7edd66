/*
 * Watches two visual changes in a running game frame by frame: the score tile turning from one
 * number to the next, and the timer panel turning red for the final rush. Both tests start a game
 * through the harness and then step its host, at 50 frames per second.
 */
using Quillet.Core;

namespace Quillet.Game.Tests;

[Collection(SceneCollection.Name)]
public sealed class ChangeEffectSceneTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void TheScoreTurnsOverFromTheOldNumberToTheNewWithNoFrameEdgeOn()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed));
        FlipTile tile = game.view!.gameScore!.scoreTile!;
        game.AddToScore(7);
        // Lets the turn to 7 finish, so the frames recorded below belong only to the turn from 7
        // to 13.
        harness.Host.StepSeconds(1f);

        game.AddToScore(6);
        List<(float Angle, string Shown)> frames = [];
        while (frames.Count < 200)
        {
            harness.Host.Step();
            if (!tile.IsTurning)
            {
                break;
            }

            // Single throws unless exactly one label is active, so no frame may show both numbers
            // or neither.
            Engine.UI.TextLabel shown = tile.Effect!.GetComponentsInChildren<Engine.UI.TextLabel>().Single(t => t.SceneObject.ActiveInHierarchy);
            frames.Add((tile.Angle, shown.Text));
        }

        // At least 10 frames rules out an instant swap, and fewer than 200 means the turn ended
        // before the loop's limit.
        Assert.InRange(frames.Count, 10, 199);
        // At 90 degrees the tile would be seen edge-on, so angles between 75 and 105 must be
        // skipped.
        Assert.All(frames, f => Assert.True(MathF.Abs(90f - f.Angle) >= 15f, $"edge-on at {f.Angle}°"));
        Assert.Contains(frames, f => f.Shown == "7" && f.Angle is > 10f and < 90f);
        Assert.Contains(frames, f => f.Shown == "13" && f.Angle is > 90f and < 170f);
        Assert.Equal("13", game.view.gameScore.gameScore!.Text);
        Assert.True(game.view.gameScore.gameScore.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheTimerTurnsRedWhenTheTickingStartsAndNotBefore()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, time: GameTime.TimeOption.brief));
        BoardTimer timer = game.view!.gameTimer!;

        Assert.True(harness.Host.StepUntil(() => game.timeLeft < 21f, 4000));
        Assert.False(timer.IsUrgent);
        Assert.NotEqual(BoardTimer.UrgentRed, timer.panelFace!.Color);

        // Also waits for the tens digit to show 1, so the displayed time has dropped below 20 as
        // well.
        Assert.True(harness.Host.StepUntil(() => game.finalRushStarted && timer.Digits.Tens == "1", 200));
        Assert.True(timer.IsUrgent);
        Assert.Equal(BoardTimer.UrgentRed, timer.panelFace.Color);
    }
}
