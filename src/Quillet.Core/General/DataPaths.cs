namespace Quillet.Core;

/// <summary>
/// The per-user data folder: <c>QUILLET_DATA_DIR</c> when set (tests), otherwise
/// <c>$XDG_DATA_HOME/quillet</c> (or <c>~/.local/share/quillet</c>) on Linux and the usual
/// application-data folder elsewhere. A folder chosen for the run (the game's <c>--data-dir</c>)
/// comes with the installed <see cref="CoreServices"/> and wins over all of them.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "QUILLET_DATA_DIR";

    /// <summary>The data folder, created if it does not exist yet.</summary>
    public static string DataFolder => FolderOf(CoreServices.Current);

    /// <summary>The data folder of <paramref name="services"/>, created if it does not exist yet.</summary>
    public static string FolderOf(CoreServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        string folder = ResolveFolder(services);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A file or folder inside the data folder.</summary>
    public static string Combine(string name) => Path.Combine(DataFolder, name);

    private static string ResolveFolder(CoreServices services)
    {
        string? chosen = services.DataFolder;
        if (chosen != null)
        {
            return chosen;
        }

        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseFolder = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseFolder, "quillet");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillet");
    }
}
