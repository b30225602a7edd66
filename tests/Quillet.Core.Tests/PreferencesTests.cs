/*
 * Checks the Preferences settings store: typed values, defaults, allowed ranges and the JSON file
 * behind them. Setters change values in memory and a background writer saves them shortly after,
 * while Save writes on the calling thread and BatchSaves holds writing back until it is disposed.
 * Each test opens a GameStateScope, which supplies the data folder and the captured log lines.
 * Many then call Reload, or open a second PreferenceStore on the same folder, to see what really
 * reached the file.
 */
using Quillet.Core;

namespace Quillet.Core.Tests;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        using var scope = new GameStateScope();
        Preferences.SetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, 3);
        Preferences.SetFloat(PreferenceKeys.AUDIO_LEVEL, 0.3f);
        // The umlaut and the quotes have to survive both JSON escaping and the file's text
        // encoding.
        Preferences.SetString(PreferenceKeys.GUEST_ID, "guest-ü-\"quoted\"");
        Preferences.SetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, true);

        // No Save comes first, so Reload must not lose changes that the background writer has yet
        // to store.
        Preferences.Reload();

        Assert.Equal(3, Preferences.GetInt(PreferenceKeys.LAST_GAME_SETTING_TIME, PreferenceKeys.DEFAULT_GAME_SETTING_TIME_INDEX));
        Assert.Equal(0.3f, Preferences.GetFloat(PreferenceKeys.AUDIO_LEVEL, PreferenceKeys.AUDIO_LEVEL_DEFAULT));
        Assert.Equal("guest-ü-\"quoted\"", Preferences.GetString(PreferenceKeys.GUEST_ID, string.Empty));
        Assert.True(Preferences.GetBool(PreferenceKeys.RANDOM_LETTER_ROTATION, false));
        Assert.Equal(Path.Combine(scope.Folder, Preferences.FileName), Preferences.FilePath);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_as_the_default()
    {
        using var scope = new GameStateScope();
        // The key exists but holds a string, so number reads return the caller's default rather
        // than converting or throwing.
        Preferences.SetString("K", "text");
        Assert.Equal(7, Preferences.GetInt("K", 7));
        Assert.Equal(1.5f, Preferences.GetFloat("K", 1.5f));
        Assert.True(Preferences.GetBool(PreferenceKeys.SHOW_TEXT_WHILE_WRITING, PreferenceKeys.SHOW_TEXT_WHILE_WRITING_DEFAULT));
        Assert.Equal(-1, Preferences.GetInt(PreferenceKeys.LOGGED_IN_ACCOUNT_TYPE, PreferenceKeys.ACCOUNT_TYPE_NOT_SET));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_bool_is_true_exactly_when_the_stored_integer_is_one(int stored, bool expected)
    {
        using var scope = new GameStateScope();
        Preferences.SetInt("FLAG", stored);
        // The default passed in is the opposite of the expected value, so a read that merely fell
        // back to it would fail.
        Assert.Equal(expected, Preferences.GetBool("FLAG", !expected));
    }

    /// <summary>
    /// The last two rows are valid JSON with a badly typed or empty value, so parsing alone is not
    /// enough: one bad value rejects the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1,\"values\":{\"A\":{\"int\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"A\":{}}}")]
    public void A_corrupt_file_is_kept_aside_and_defaults_are_used(string content)
    {
        using var scope = new GameStateScope();
        File.WriteAllText(Path.Combine(scope.Folder, Preferences.FileName), content);
        Preferences.Reload();

        Assert.Equal(5, Preferences.GetInt("A", 5));

        // The rejected content is preserved byte for byte as text under a ".corrupt-" name, and
        // the warning gives that path so the settings can still be recovered by hand.
        string[] kept = Directory.GetFiles(scope.Folder, Preferences.FileName + ".corrupt-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(kept[0], StringComparison.Ordinal));

        // The game carries on and saves a good file again.
        Preferences.SetInt("A", 6);
        Preferences.Reload();
        Assert.Equal(6, Preferences.GetInt("A", 5));
    }

    [Fact]
    public void Every_save_replaces_the_whole_file_and_leaves_no_temporary_files()
    {
        using var scope = new GameStateScope();
        for (int i = 0; i < 20; i++)
        {
            Preferences.SetInt("COUNT", i);
        }

        Preferences.Save();
        // A save goes through a temporary file that is renamed over the real one; any leftover
        // would appear here as a second name.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(scope.Folder).Select(Path.GetFileName));

        // A save interrupted before its rename leaves only a stray temporary file behind.
        File.WriteAllText(Path.Combine(scope.Folder, Preferences.FileName + ".tmp-1-deadbeef"), "{ torn");
        Preferences.Reload();
        // The torn temporary file is ignored, and the last complete save still gives 19.
        Assert.Equal(19, Preferences.GetInt("COUNT", -1));
    }

    // The game thread only changes values; the writer puts them in the file shortly after.
    [Fact]
    public void Saves_reach_the_file_in_the_background_without_an_explicit_save()
    {
        using var scope = new GameStateScope();
        for (int i = 1; i <= 50; i++)
        {
            Preferences.SetInt("COUNT", i);
        }

        // A second store on the same folder shares no memory with the first, so it can see 50 only
        // once that value is on disk.
        PreferenceStore fresh = new(() => scope.Folder);
        DateTime giveUp = DateTime.UtcNow.AddSeconds(10);
        // Polling every 20 ms ends the test soon after the write, and the ten-second limit turns a
        // stuck writer into a failed assertion instead of a hang.
        while (fresh.GetInt("COUNT", -1) != 50 && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(20);
            fresh.Reload();
        }

        Assert.Equal(50, fresh.GetInt("COUNT", -1));
        Assert.True(scope.Services.Preferences.IsSaved);
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(scope.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_writes_at_once_on_the_calling_thread()
    {
        using var scope = new GameStateScope();
        Preferences.SetInt(PreferenceKeys.CTA_RATING_CLICKED, 1);
        Preferences.Save();

        // The new store reads straight away without polling, so this passes only if the file was
        // complete when Save returned.
        Assert.Equal(1, new PreferenceStore(() => scope.Folder).GetInt(PreferenceKeys.CTA_RATING_CLICKED, 0));
    }

    [Fact]
    public void A_batch_writes_once_at_its_end()
    {
        using var scope = new GameStateScope();
        string path = Path.Combine(scope.Folder, Preferences.FileName);
        using (Preferences.BatchSaves())
        {
            Preferences.SetInt("A", 1);
            Preferences.SetInt("B", 2);
            // Two values have changed but no file exists yet; writing waits for the end of the
            // using block.
            Assert.False(File.Exists(path));
        }

        Preferences.Reload();
        Assert.Equal((1, 2), (Preferences.GetInt("A", 0), Preferences.GetInt("B", 0)));
    }

    [Fact]
    public void Without_a_usable_data_folder_settings_live_in_memory()
    {
        using TempFolder temp = new();
        // No folder can be created beneath a regular file, which makes the data folder unusable
        // without relying on permissions.
        string blocker = temp.File("a-file");
        File.WriteAllText(blocker, "not a folder");
        using var scope = new GameStateScope(dataFolder: Path.Combine(blocker, "data"));

        Preferences.SetInt("A", 4);
        Preferences.Save();

        // Save reports the failure in the log and does not throw, and the value stays readable for
        // the rest of the session.
        Assert.Equal(4, Preferences.GetInt("A", 0));
        Assert.Contains(scope.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Deleted_keys_stay_deleted()
    {
        using var scope = new GameStateScope();
        Preferences.SetString(PreferenceKeys.APPLE_USER_ID, "apple");
        Preferences.DeleteKey(PreferenceKeys.APPLE_USER_ID);
        // Reloading shows that the deletion reached the file too; otherwise the key would come
        // back.
        Preferences.Reload();
        Assert.False(Preferences.HasKey(PreferenceKeys.APPLE_USER_ID));
    }
}

/// <summary>
/// Limits belong to keys, and a stored number outside them is treated like a missing one: the read
/// gives the caller's default and logs a warning, and the value is not clamped to the nearest
/// limit.
/// </summary>
public class PreferenceRangeTests
{
    /// <summary>
    /// Dice type accepts 0 and 6 but not -1 or 99, and the time setting accepts 5 but not 6. The
    /// history key carries a slot number, so its limits must apply to the numbered form. A key
    /// without limits keeps its -4.
    /// </summary>
    [Theory]
    [InlineData(PreferenceKeys.DICE_TYPE, 99, 1)]
    [InlineData(PreferenceKeys.DICE_TYPE, -1, 1)]
    [InlineData(PreferenceKeys.DICE_TYPE, 6, 6)]
    [InlineData(PreferenceKeys.DICE_TYPE, 0, 0)]
    [InlineData(PreferenceKeys.LAST_GAME_SETTING_TIME, 6, 1)]
    [InlineData(PreferenceKeys.LAST_GAME_SETTING_TIME, 5, 5)]
    [InlineData(PreferenceKeys.LAST_GAME_SETTING_BOARD_SIZE, 3, 0)]
    [InlineData(PreferenceKeys.HISTORY_SCORE_GAMETYPE + "7", 9, 0)]
    [InlineData(PreferenceKeys.GAMES_PLAYED_COUNT_LOCAL, -4, 0)]
    [InlineData("UNRANGED_KEY", -4, -4)]
    public void An_int_out_of_its_range_reads_as_the_default_with_a_warning(string key, int stored, int expected)
    {
        using var scope = new GameStateScope();
        Preferences.SetInt(key, stored);
        Preferences.Reload();

        // A default of 1 for dice type and time tells a true fallback apart from a plain zero or
        // from clamping 99 to 6.
        int fallback = key == PreferenceKeys.DICE_TYPE ? 1 : key == PreferenceKeys.LAST_GAME_SETTING_TIME ? 1 : 0;
        Assert.Equal(expected, Preferences.GetInt(key, fallback));
        // The warning must name the key, and must be absent when the stored value was accepted.
        Assert.Equal(expected != stored, scope.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// "1e999" is too large for a float and is not finite, while 1.5 and -0.1 are finite but
    /// outside 0 to 1. The rejected rows all give the default of 0.5.
    /// </summary>
    [Theory]
    [InlineData("1e999", 0.5f)]
    [InlineData("-Infinity", 0.5f)]
    [InlineData("NaN", 0.5f)]
    [InlineData("1.5", 0.5f)]
    [InlineData("-0.1", 0.5f)]
    [InlineData("0.25", 0.25f)]
    public void The_audio_level_is_finite_and_between_zero_and_one(string stored, float expected)
    {
        using var scope = new GameStateScope();
        // Floats are stored as text in the file. Writing the JSON by hand gets strings such as
        // "NaN" to the reader exactly as given.
        File.WriteAllText(Preferences.FilePath, "{\"version\":1,\"values\":{\"AUDIO_LEVEL\":{\"float\":\"" + stored + "\"}}}");
        Preferences.Reload();
        Assert.Equal(expected, Preferences.GetFloat(PreferenceKeys.AUDIO_LEVEL, PreferenceKeys.AUDIO_LEVEL_DEFAULT));
    }
}
