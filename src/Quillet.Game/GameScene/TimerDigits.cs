namespace Quillet.Game;

/// <summary>The three digits the game clock shows: minutes, tens of seconds, seconds.</summary>
public readonly record struct TimerDigits(string Minutes, string Tens, string Ones)
{
    /// <summary>At this many seconds or more the clock shows dashes (the endless game).</summary>
    public const int DashesFrom = 600;

    /// <summary>The digits for <paramref name="remaining"/> seconds; negative values show as 0.</summary>
    public static TimerDigits From(int remaining)
    {
        if (remaining >= DashesFrom)
        {
            return new TimerDigits("-", "-", "-");
        }

        int seconds = Math.Max(0, remaining);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        return new TimerDigits(
            string.Format(culture, "{0}", seconds / 60),
            string.Format(culture, "{0}", seconds % 60 / 10),
            string.Format(culture, "{0}", seconds % 10));
    }
}
