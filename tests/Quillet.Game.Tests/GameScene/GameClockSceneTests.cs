/*
 * Checks the game clock inside the running scene: a trace that outlasts the time, pausing by game
 * type, and the ticking sound of the last twenty seconds. The tests play through the harness,
 * which injects pointer input and steps the host, then read the controller's time, found words and
 * end flag. The trace 0,0 0,1 0,2 spells "arm" and is the word used throughout.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game.Tests;

// Board of seed 12262546, rows from the top: A I O H / R L R T / M R S E / F W O H
[Collection(SceneCollection.Name)]
public sealed class GameClockSceneTests : IDisposable
{
    private const string Seed = "12262546";
    private readonly SceneHarness harness = new();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void AWordTracedAcrossTheEndOfTimeCountsAndOneAfterTheEndDoesNot()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, time: GameTime.TimeOption.brief));
        Assert.True(harness.Host.StepUntil(() => game.timeLeft < 0.3f, 4000));

        // Press and slide onto the second die, then hold well past zero.
        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1"), lift: false);
        // Less than 0.3 seconds were left, so this runs well past zero while the pointer is still
        // down.
        harness.Host.StepSeconds(1.5f);
        Assert.True(game.timeLeft < 0);
        // The open trace holds the game back from ending although the time is negative.
        Assert.False(game.gameEnded);

        // The third die joins the path after zero, and the word must still count once the pointer
        // is lifted.
        harness.Host.Input.InjectPointerMove(harness.DieOnScreen(game.board!, 0, 2));
        harness.Host.Step();
        harness.Lift(game.board!, (0, 2));
        Assert.True(game.gameEnded);
        Assert.Equal(["arm"], game.foundWords.Keys);
        Challenge result = GlobalGameState.currentChallenge!;
        Assert.Equal(game.score, result.scores[harness.UserID]);
        Assert.Contains("arm", result.idToWordsAndScores[harness.UserID].Keys);

        // The end board is up; a word traced now is not scored.
        harness.Trace(game.board!, SceneHarness.Cells("1,1 2,0 3,1"));
        // The dice at 1,1 2,0 3,1 spell "lot" on the board as dealt.
        Assert.DoesNotContain("lot", game.foundWords.Keys);
    }

    [Theory]
    [InlineData(Challenge.GameType.Solo, true)]
    [InlineData(Challenge.GameType.Ranked, false)]
    [InlineData(Challenge.GameType.Multi, false)]
    [InlineData(Challenge.GameType.Daily, false)]
    public void OnlyASoloGameStopsTheClockWhilePaused(Challenge.GameType type, bool stops)
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, type));
        game.view!.OnMenuButtonClicked();
        harness.Host.Step();
        // Read one step after the menu opens, so the pause is already in force when the
        // measurement starts.
        float before = game.timeLeft;

        harness.Host.StepSeconds(3f);

        if (stops)
        {
            Assert.Equal(before, game.timeLeft);
        }
        else
        {
            // Three seconds are waited; the margin of 0.1 allows for whole frames and rounding.
            Assert.InRange(before - game.timeLeft, 2.9f, 3.1f);
        }

        // With the menu open the dice do not react, whatever the game.
        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));
        Assert.Empty(game.foundWords);

        game.view.OnResumeButtonClicked();
        harness.Trace(game.board!, SceneHarness.Cells("0,0 0,1 0,2"));
        // The same trace scores after resuming, which shows that the open menu was what blocked it
        // before.
        Assert.Equal(["arm"], game.foundWords.Keys);
    }

    [Fact]
    public void TheTickingStartsOnceAtTwentySecondsAndAPauseDoesNotRestartIt()
    {
        GameController game = harness.StartGame(SceneHarness.NewChallenge(Seed, time: GameTime.TimeOption.brief));
        // Holds each distinct effect object once, so a sound seen over many frames counts as one
        // and a restarted sound would add a second.
        var ticking = new HashSet<SceneObject>();
        float? startedAt = null;
        bool paused = false;
        for (int frame = 0; frame < 3000 && game.timeLeft > 12f; frame++)
        {
            harness.Host.Step();
            foreach (SceneObject effect in harness.Host.Scenes.FindAll(o => o.Name == "TickingDownAudioEffect"))
            {
                if (ticking.Add(effect))
                {
                    // Keeps the time of the first effect only.
                    startedAt ??= game.timeLeft;
                }
            }

            // Pause for a second and resume just after the ticking began.
            if (!paused && game.finalRushStarted && game.timeLeft < 19.5f)
            {
                paused = true;
                game.view!.OnMenuButtonClicked();
                // This is a solo game, so the time left stands still during this second.
                harness.Host.StepSeconds(1f);
                game.view.OnResumeButtonClicked();
            }
        }

        // Without this check the test could pass without ever having paused.
        Assert.True(paused);
        Assert.Single(ticking);
        // One frame takes 0.02 seconds, so the start must fall within a few frames of twenty.
        Assert.InRange(startedAt!.Value, 19.9f, 20f);
    }
}
