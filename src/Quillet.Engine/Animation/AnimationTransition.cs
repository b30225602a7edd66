namespace Quillet.Engine;

/// <summary>A move from one state (or any, "*") to another, by trigger and/or on reaching an exit time.</summary>
public sealed class AnimationTransition
{
    /// <summary>The "from" name that matches every state.</summary>
    public const string AnyState = "*";

    internal AnimationTransition(string from, string to, string? trigger, float? exitTime, float duration)
    {
        From = from;
        To = to;
        Trigger = trigger;
        ExitTime = exitTime;
        Duration = Math.Max(0f, duration);
    }

    public string From { get; }

    public string To { get; }

    /// <summary>The trigger that must be set, or none.</summary>
    public string? Trigger { get; }

    /// <summary>The normalised time the source must reach, or none.</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds during which the animator reports it is in transition.</summary>
    public float Duration { get; }
}
