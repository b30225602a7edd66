namespace Quillet.Core;

/// <summary>
/// The valid values of the stored settings that have a range. A value out of range (an edited or
/// damaged file) is read as the caller's default, with a warning naming the key (once per key and value in a run).
/// </summary>
public static class PreferenceRanges
{
    private static readonly Dictionary<string, (int Min, int Max)> IntRanges = new(StringComparer.Ordinal)
    {
        [PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE] = (PreferenceKeys.ACCOUNT_TYPE_NOT_SET, 3),
        [PreferenceKeys.RANDOM_LETTER_ROTATION] = (0, 1),
        [PreferenceKeys.SHOW_TEXT_WHILE_WRITING] = (0, 1),
        [PreferenceKeys.LAST_GAME_SETTING_TIME] = (0, 5),
        [PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE] = (0, 2),
        [PreferenceKeys.LAST_GAME_SETTING_CLASSIC_SCORING] = (0, 1),
        [PreferenceKeys.LAST_GAME_SETTING_MINIMUM_WORD_LENGTH_OPTION] = (0, 2),
        [PreferenceKeys.DICE_TYPE] = (0, 6),
        [PreferenceKeys.MAIN_MENU_START_COUNT] = (0, int.MaxValue),
        [PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL] = (0, int.MaxValue),
        [PreferenceKeys.CTA_RATING_CLICKED] = (0, 1),
        [PreferenceKeys.CTA_SHOW_COUNT] = (0, int.MaxValue),
    };

    // History entries carry their index after the key text.
    private static readonly (string Prefix, int Min, int Max)[] IntPrefixRanges =
    [
        (PreferenceKeys.HISTORY_SCORE_GAMETYPE, 0, 4),
        (PreferenceKeys.HISTORY_SCORE_BOARDSIZE, 0, 2),
    ];

    private static readonly Dictionary<string, (float Min, float Max)> FloatRanges = new(StringComparer.Ordinal)
    {
        [PreferenceKeys.AUDIO_LEVEL] = (0f, 1f),
    };

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary><paramref name="value"/> when it is valid for <paramref name="key"/>, else <paramref name="fallback"/>.</summary>
    public static int CheckInt(string key, int value, int fallback)
    {
        if (!TryIntRange(key, out int min, out int max) || (value >= min && value <= max))
        {
            return value;
        }

        WarnOnce(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary><paramref name="value"/> when it is finite and valid for <paramref name="key"/>, else <paramref name="fallback"/>.</summary>
    public static float CheckFloat(string key, float value, float fallback)
    {
        bool ranged = FloatRanges.TryGetValue(key, out var range);
        if (float.IsFinite(value) && (!ranged || (value >= range.Min && value <= range.Max)))
        {
            return value;
        }

        WarnOnce(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    private static bool TryIntRange(string key, out int min, out int max)
    {
        if (IntRanges.TryGetValue(key, out var range))
        {
            (min, max) = range;
            return true;
        }

        foreach ((string prefix, int lo, int hi) in IntPrefixRanges)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                (min, max) = (lo, hi);
                return true;
            }
        }

        (min, max) = (0, 0);
        return false;
    }

    private static void WarnOnce(string key, string value, string fallback)
    {
        lock (Warned)
        {
            if (!Warned.Add(key + "=" + value))
            {
                return;
            }
        }

        Log.WarningFormat("The stored setting {0} holds {1}, which is out of range; using {2}.", key, value, fallback);
    }
}
