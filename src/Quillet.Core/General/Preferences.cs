namespace Quillet.Core;

/// <summary>The stored settings of the installed <see cref="CoreServices"/> (see <see cref="PreferenceStore"/>).</summary>
public static class Preferences
{
    public const string FileName = PreferenceStore.FileName;

    /// <summary>The settings file of the current data folder.</summary>
    public static string FilePath => Store.FilePath;

    private static PreferenceStore Store => CoreServices.Current.Preferences;

    public static void SetInt(string key, int val) => Store.SetInt(key, val);

    public static int GetInt(string key, int defaultVal) => Store.GetInt(key, defaultVal);

    public static void SetFloat(string key, float val) => Store.SetFloat(key, val);

    public static float GetFloat(string key, float defaultVal) => Store.GetFloat(key, defaultVal);

    public static void SetString(string key, string? val) => Store.SetString(key, val);

    public static string GetString(string key, string defaultVal) => Store.GetString(key, defaultVal);

    /// <summary>Stored as 1 or 0.</summary>
    public static void SetBool(string key, bool val) => Store.SetBool(key, val);

    /// <summary>True exactly when the stored integer is 1.</summary>
    public static bool GetBool(string key, bool defaultVal) => Store.GetBool(key, defaultVal);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes the local history entry <paramref name="index"/>.</summary>
    public static void SetScore(BoardScore score, int index) => Store.SetScore(score, index);

    /// <summary>The local history entry <paramref name="index"/>, or null when there is none (or it cannot be read).</summary>
    public static BoardScore? GetScore(int index) => Store.GetScore(index);

    /// <summary>Holds saves back until the returned scope ends, then saves once.</summary>
    public static IDisposable BatchSaves() => Store.BatchSaves();

    /// <summary>Writes pending settings now; for keys that must not wait and at exit.</summary>
    public static void Save() => Store.Save();

    /// <summary>Has the background writer write pending settings now (scene changes); returns at once.</summary>
    public static void SaveSoon() => Store.SaveSoon();

    /// <summary>Writes what is pending and forgets the cache, so the next access reads the file again.</summary>
    public static void Reload() => Store.Reload();
}
