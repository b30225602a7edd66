/*
 * Checks GameClock on its own, without a scene. Each Advance call takes the elapsed seconds and
 * whether a trace is in progress, and returns the event the game has to act on. The tests cover
 * the delayed end, the single final rush, pausing and forfeiting.
 */
namespace Quillet.Game.Tests;

public class GameClockTests
{
    [Fact]
    public void ATraceInProgressHoldsOffTheEndUntilTheFingerLifts()
    {
        var clock = new GameClock(1f);

        // A clock that starts at 1 second is already under twenty, so its first advance reports
        // the rush.
        Assert.Equal(GameClockEvent.StartFinalRush, clock.Advance(0.5f, tracing: true));
        // 0.5 - 1 leaves -0.5, yet the open trace keeps this an ordinary time update.
        Assert.Equal(GameClockEvent.ShowTime, clock.Advance(1f, tracing: true));
        Assert.True(clock.timeLeft < 0);
        Assert.False(clock.gameEnded);

        Assert.Equal(GameClockEvent.TimeUp, clock.Advance(0.02f, tracing: false));
        Assert.True(clock.gameEnded);
        Assert.Equal(GameClockEvent.None, clock.Advance(0.02f, tracing: false));
    }

    [Theory]
    [InlineData(60f, 0.5f)]
    [InlineData(25f, 0.02f)]
    [InlineData(20f, 0.02f)]
    public void TheFinalRushStartsOnceAtTwentySecondsEvenAcrossAPause(float start, float step)
    {
        var clock = new GameClock(start);
        var rushAt = new List<float>();
        for (int frame = 0; !clock.gameEnded && frame < 100_000; frame++)
        {
            // Pause for a while just after the rush began, as the solo pause menu does.
            if (clock.finalRushStarted && clock.timeLeft > 19f)
            {
                // Repeats on each pass until 19 seconds are left, so the rush has many chances to
                // be reported again wrongly.
                clock.gameRunning = false;
                Assert.Equal(GameClockEvent.None, clock.Advance(step, tracing: false));
                clock.gameRunning = true;
            }

            if (clock.Advance(step, tracing: false) == GameClockEvent.StartFinalRush)
            {
                rushAt.Add(clock.timeLeft);
            }
        }

        float only = Assert.Single(rushAt);
        // The rush may come at most one step late: from 60 in steps of 0.5, between 19.5 and 20.
        Assert.InRange(only, 20f - step, 20f);
    }

    [Fact]
    public void APausedClockDoesNotMove()
    {
        var clock = new GameClock(120f) { gameRunning = false };
        for (int i = 0; i < 500; i++)
        {
            clock.Advance(0.02f, tracing: false);
        }

        Assert.Equal(120f, clock.timeLeft);
    }

    [Fact]
    public void ForfeitEndsOnce()
    {
        var clock = new GameClock(60f);
        Assert.True(clock.End());
        // Only the call that actually ends the game returns true.
        Assert.False(clock.End());
        Assert.Equal(GameClockEvent.None, clock.Advance(1f, tracing: false));
    }
}
