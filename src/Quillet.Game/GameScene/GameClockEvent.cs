namespace Quillet.Game;

/// <summary>What one frame of the game clock asks its owner to do.</summary>
public enum GameClockEvent
{
    /// <summary>Nothing: the game is paused or already over.</summary>
    None,

    /// <summary>Show the remaining time.</summary>
    ShowTime,

    /// <summary>The last twenty seconds began: start the ticking (the display waits a frame).</summary>
    StartFinalRush,

    /// <summary>Time is up and no trace is in progress: end the game.</summary>
    TimeUp,
}
