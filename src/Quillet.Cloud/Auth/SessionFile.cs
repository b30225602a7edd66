using System.Text.Json;
using Quillet.Core;

namespace Quillet.Cloud;

/// <summary>
/// The device's sign-in, kept in the data folder so the same user (and the same guest) returns after a
/// restart until sign-out. Written by atomic replace, readable by the owner only.
/// </summary>
internal sealed class SessionFile
{
    private readonly string path;

    public SessionFile(string path)
    {
        this.path = path;
    }

    /// <summary>True when the last <see cref="Load"/> found a file it could not use (kept aside as ".corrupt-TIME").</summary>
    public bool WasDamaged { get; private set; }

    public SavedSession? Load()
    {
        WasDamaged = false;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            SavedSession? saved = JsonSerializer.Deserialize<SavedSession>(File.ReadAllText(path));
            if (saved is { Uid.Length: > 0, RefreshToken.Length: > 0, Provider.Length: > 0 })
            {
                return saved;
            }

            KeepAside("it holds no sign-in");
            return null;
        }
        catch (Exception failure) when (failure is IOException or JsonException or UnauthorizedAccessException)
        {
            KeepAside(failure.Message);
            return null;
        }
    }

    public void Save(AuthSession session)
    {
        string temporary = path + ".tmp";
        string json = JsonSerializer.Serialize(new SavedSession(session.Uid, session.Provider, session.RefreshToken));
        using (FileStream stream = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            using StreamWriter writer = new(stream);
            writer.Write(json);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    public void Delete()
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException failure)
        {
            Log.Warning("The saved sign-in could not be deleted: " + failure.Message);
        }
    }

    // The file is kept for inspection and no longer read; the player's guest can still be recovered
    // from the device's guest credential.
    private void KeepAside(string why)
    {
        WasDamaged = true;
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The saved sign-in could not be read ({why}); it was kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saved sign-in could not be read ({why}) nor moved aside: {failure.Message}");
        }
    }

    internal sealed record SavedSession(string Uid, string Provider, string RefreshToken);
}
