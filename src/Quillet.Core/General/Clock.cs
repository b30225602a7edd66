namespace Quillet.Core;

/// <summary>The process-wide clock. Tests swap <see cref="Current"/> for a fixed one.</summary>
public static class Clock
{
    private static IClock current = SystemClock.Instance;

    public static IClock Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }
}
