using System.Text.Json;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The device's guest credential: the guest's ID and refresh token, kept after a sign-out so that a
/// later account can prove it owns the guest before taking its data. Readable by the owner only.
/// </summary>
internal static class GuestCredential
{
    public const string FileName = "guest-credential.json";

    private static readonly object Gate = new();

    public static void Save(string guestID, string refreshToken)
    {
        lock (Gate)
        {
            try
            {
                string path = DataPaths.Combine(FileName);
                string temporary = path + ".tmp";
                string json = JsonSerializer.Serialize(new Saved(guestID, refreshToken));
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    }

                    using var writer = new StreamWriter(stream);
                    writer.Write(json);
                    writer.Flush();
                    stream.Flush(flushToDisk: true);
                }

                File.Move(temporary, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The guest credential could not be kept: " + e.Message);
            }
        }
    }

    /// <summary>The refresh token kept for <paramref name="guestID"/>, or null.</summary>
    public static string? TokenFor(string guestID)
    {
        lock (Gate)
        {
            try
            {
                string path = DataPaths.Combine(FileName);
                if (!File.Exists(path))
                {
                    return null;
                }

                Saved? saved = JsonSerializer.Deserialize<Saved>(File.ReadAllText(path));
                return saved != null && saved.GuestID == guestID && !string.IsNullOrEmpty(saved.RefreshToken) ? saved.RefreshToken : null;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Warning("The guest credential could not be read: " + e.Message);
                return null;
            }
        }
    }

    /// <summary>The kept refresh token whatever guest it belongs to, or null (recovering a guest whose sign-in file was damaged).</summary>
    public static string? AnyToken()
    {
        lock (Gate)
        {
            try
            {
                string path = DataPaths.Combine(FileName);
                if (!File.Exists(path))
                {
                    return null;
                }

                Saved? saved = JsonSerializer.Deserialize<Saved>(File.ReadAllText(path));
                return string.IsNullOrEmpty(saved?.RefreshToken) ? null : saved.RefreshToken;
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                Log.Warning("The guest credential could not be read: " + e.Message);
                return null;
            }
        }
    }

    private sealed record Saved(string GuestID, string RefreshToken);
}
