/*
 * Checks the arguments, opens a short-lived cloud app with the service key, finds which top folder
 * holds the player, and writes the ban flag and the ban record together. Run owns the session
 * folder and the app, Apply does the database work inside their lifetime, and ServiceKey supplies
 * the key. Cloud failures are turned into ToolException with FailureStatus, and the session folder
 * is deleted whether or not the write succeeded.
 */
using System.Globalization;
using Quillet.Cloud;

namespace Quillet.Tool;

/// <summary>
/// "ban": sets (or with --undo lifts) a player's "account_banned" through a service session on a server,
/// with the server's ban record, in one write. The service key comes from QUILLET_SERVICE_KEY or from
/// --service-key-file, never from the command line, where other users of the machine could read it.
/// </summary>
public static class BanCommand
{
    public const string KeyVariable = "QUILLET_SERVICE_KEY";
    private const string Player = "--player";
    private const string DatabaseUrl = "--database-url";
    private const string KeyFile = "--service-key-file";
    private const string Undo = "--undo";

    private static readonly IReadOnlySet<string> ValueOptions = new HashSet<string> { Player, DatabaseUrl, KeyFile };
    private static readonly IReadOnlySet<string> Flags = new HashSet<string> { Undo };

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        ToolOptions options = ToolOptions.Parse(args, ValueOptions, Flags);
        string player = options.Get(Player) ?? throw new ToolException("error: give --player ID.");
        // The ID is spliced into database paths further down, so it has to be a valid single key
        // before anything is opened.
        if (CloudPath.KeyProblem(player) is { } problem)
        {
            throw new ToolException("error: --player is not a player ID: " + problem + ".");
        }

        string url = options.Get(DatabaseUrl) ?? throw new ToolException("error: give --database-url URL (the Quillet server).");
        string key = ServiceKey(options.Get(KeyFile));
        bool undo = options.Has(Undo);

        // The random name gives each run its own data folder, so two runs at once share no session
        // files.
        string session = Path.Combine(Path.GetTempPath(), "quillet-tool-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(session);
        try
        {
            using CloudApp app = CloudApp.Create(new CloudOptions { DatabaseUrl = url, ServiceKey = key, DataFolder = session, OperationTimeout = TimeSpan.FromSeconds(15) });
            // Blocks while the app is still open. GetResult rethrows the original exception where
            // Result would wrap it in an AggregateException, and the CloudException handler
            // depends on that.
            return Apply(app.Database, player, undo, output).GetAwaiter().GetResult();
        }
        catch (CloudException failure)
        {
            throw new ToolException("error: " + failure.Message, ToolException.FailureStatus);
        }
        finally
        {
            // The using sits inside the try, so the app is already disposed when its folder is
            // removed.
            Directory.Delete(session, recursive: true);
        }
    }

    private static async Task<int> Apply(CloudDatabase database, string player, bool undo, TextWriter output)
    {
        string? folder = null;
        // Users are tried first and the loop stops at a match, so an ID present in both folders is
        // changed under users.
        foreach (string top in (string[])["users", "guests"])
        {
            // Asks for a single child, because knowing that something exists is enough and the
            // whole record need not be read.
            if ((await database.GetReference(top + "/" + player).OrderByKey().LimitToLast(1).GetValueAsync().ConfigureAwait(false)).Exists)
            {
                folder = top + "/" + player;
                break;
            }
        }

        // Without this stop, a mistyped ID would have a stats entry written for a player who does
        // not exist.
        if (folder == null)
        {
            throw new ToolException("error: there is no player " + player + " under users or guests.", ToolException.FailureStatus);
        }

        // For ID "abc" found under guests, a ban sets "guests/abc/stats/account_banned" to 1 and
        // "service_jobs/bans/players/abc" to true; undo sends 0 and null to the same two paths.
        await database.RootReference.UpdateChildrenAsync(new Dictionary<string, object>
        {
            [folder + "/stats/account_banned"] = undo ? 0L : 1L,
            ["service_jobs/bans/players/" + player] = undo ? null! : true,
        }).ConfigureAwait(false);
        output.Write(string.Format(CultureInfo.InvariantCulture, "{0} {1}\n", undo ? "unbanned" : "banned", folder));
        return 0;
    }

    /// <summary>
    /// A given file takes precedence over the environment variable, and a blank file is refused
    /// without falling back to it. Both sources are trimmed, so the newline an editor leaves at the
    /// end does not become part of the key.
    /// </summary>
    private static string ServiceKey(string? file)
    {
        string? key;
        if (file != null)
        {
            try
            {
                key = File.ReadAllText(file).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ToolException("error: the service key file cannot be read: " + e.Message, ToolException.FailureStatus);
            }
        }
        else
        {
            key = Environment.GetEnvironmentVariable(KeyVariable)?.Trim();
        }

        return string.IsNullOrEmpty(key)
            ? throw new ToolException("error: no service key: set " + KeyVariable + " or give --service-key-file FILE.")
            : key;
    }
}
