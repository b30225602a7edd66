namespace Quillet.Core;

/// <summary>The clock of the installed <see cref="CoreServices"/>.</summary>
public static class Clock
{
    public static IClock Current => CoreServices.Current.Clock;
}
