namespace Quillet.Core;

/// <summary>The time source for day and week keys, timestamps and presence, so tests can fix the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
