/*
 * Keeps one login between runs as a small JSON file that Save writes, Load turns back into a
 * session and Clear deletes. Load and Clear turn file errors into a warning, while Save lets them
 * reach its caller.
 */
using System.Text.Json;
using Quillet.Cloud;
using Quillet.Core;

namespace Quillet.Online;

/// <summary>
/// The remembered login: the account's access token and profile in "social_session.json" in the
/// data folder, readable by the player's own user only. Saved by an atomic replace.
/// </summary>
public static class SocialSessionStore
{
    public const string FileName = "social_session.json";

    public static AccountSession? Load()
    {
        try
        {
            string file = DataPaths.Combine(FileName);
            if (!File.Exists(file))
            {
                return null;
            }

            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(file));
            JsonElement root = document.RootElement;
            // The property names must match those written by Save.
            string token = Text(root, "access_token");
            string id = Text(root, "id");
            // A login is useless without token or id; missing names are accepted as empty text.
            if (token.Length == 0 || id.Length == 0)
            {
                return null;
            }

            return new AccountSession(token, new AccountProfile(id, Text(root, "user_name"), Text(root, "name")));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning("The remembered login could not be read: " + e.Message);
            return null;
        }
    }

    public static void Save(AccountSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        string file = DataPaths.Combine(FileName);
        string temporary = file + ".tmp";
        string json = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["access_token"] = session.AccessToken,
            ["id"] = session.Profile.Id,
            ["name"] = session.Profile.Name,
            ["user_name"] = session.Profile.UserName,
        });
        // Create overwrites a leftover temporary file, and the block closes the stream before the
        // move.
        using (FileStream stream = new(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!OperatingSystem.IsWindows())
            {
                // Access is narrowed before the token is written.
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            using StreamWriter writer = new(stream);
            writer.Write(json);
        }

        // The complete file replaces the old one, so a failed write leaves the earlier login in
        // place.
        File.Move(temporary, file, overwrite: true);
    }

    public static void Clear()
    {
        try
        {
            // Deleting a file that does not exist is no error, so clearing twice is fine.
            File.Delete(DataPaths.Combine(FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The remembered login could not be removed: " + e.Message);
        }
    }

    /// <summary>
    /// A missing or non-text property gives empty text: an id stored as the number 42 makes Load
    /// return null.
    /// </summary>
    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
}
