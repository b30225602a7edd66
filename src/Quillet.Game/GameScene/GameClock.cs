namespace Quillet.Game;

/// <summary>
/// The clock of one game: counts down in frame time while the game runs, waits past zero for a
/// trace in progress to finish, and announces the last twenty seconds once.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds left at which the ticking starts.</summary>
    public const float FinalRushSeconds = 20f;

    public GameClock(float seconds)
    {
        timeLeft = seconds;
    }

    /// <summary>Seconds left; below zero while a trace started in time is still being finished.</summary>
    public float timeLeft { get; private set; }

    /// <summary>The clock (and the input) run; false while a solo game is paused.</summary>
    public bool gameRunning { get; set; } = true;

    /// <summary>The game is over: by time or by forfeit.</summary>
    public bool gameEnded { get; private set; }

    /// <summary>The ticking of the last twenty seconds has started.</summary>
    public bool finalRushStarted { get; private set; }

    /// <summary>Seconds to show: the time left truncated towards zero.</summary>
    public int DisplaySeconds => (int)timeLeft;

    /// <summary>
    /// One frame of <paramref name="deltaTime"/> seconds. <paramref name="tracing"/> tells whether
    /// a path is being traced, which holds off the end until the finger lifts.
    /// </summary>
    public GameClockEvent Advance(float deltaTime, bool tracing)
    {
        if (!gameRunning || gameEnded)
        {
            return GameClockEvent.None;
        }

        timeLeft -= deltaTime;
        if (timeLeft < 0 && !tracing)
        {
            gameEnded = true;
            return GameClockEvent.TimeUp;
        }

        if (timeLeft <= FinalRushSeconds && !finalRushStarted)
        {
            finalRushStarted = true;
            return GameClockEvent.StartFinalRush;
        }

        return GameClockEvent.ShowTime;
    }

    /// <summary>Ends the game at once (forfeit). Returns false when it had already ended.</summary>
    public bool End()
    {
        if (gameEnded)
        {
            return false;
        }

        gameEnded = true;
        return true;
    }
}
