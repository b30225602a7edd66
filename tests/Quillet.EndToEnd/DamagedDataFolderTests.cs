/*
 * Plays one short game to build a healthy data folder, then copies that folder for each case,
 * damages one file in the copy and plays the same script again. Before any copy is made, the test
 * notes the guest ID, folds the write-ahead logs in and counts the stored leaves; later runs are
 * judged against these. The cases run in parallel and share only the baseline, which they read,
 * and the failure list, which is locked. All folders, scripts and logs lie under one temporary
 * root that `Dispose` deletes.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Quillet.EndToEnd;

/// <summary>
/// Each file of a player's data folder damaged in turn, then the real game started again on it: every
/// case must end in a playable game, say what happened, and keep the player and the data that was intact.
/// </summary>
public sealed class DamagedDataFolderTests : IDisposable
{
    // Board 12262546 holds "worm" (4 points); the game is a two-minute solo game, stepped quickly headless.
    private const string Seed = "12262546";

    /// <summary>
    /// The 125 wait outlasts the two-minute game, so the score screen is reached by the clock
    /// running out. The baseline and the damaged runs both use this script.
    /// </summary>
    private static readonly string[] Play =
    [
        "scene Game",
        "wait 1",
        "text worm",
        "key enter",
        "wait 125",
        "scene ScoreScreen",
        "wait 2",
        "quit",
    ];

    private readonly string root = Path.Combine(Path.GetTempPath(), "quillet-damage-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The effect can depend on the file: `BadRow` empties the word table, adds two odd rows to the
    /// cloud database, or inserts odd settings into a JSON file. `DropTable` and `GarblePage` are
    /// used on databases only.
    /// </summary>
    public enum Way
    {
        Truncate,
        GarbleHeader,
        GarblePage,
        ZeroBytes,
        DropTable,
        BadRow,
    }

    /// <summary>
    /// An empty `Expected` skips the log check. `MovedAside` is checked both ways: a missing
    /// `.corrupt-*` copy fails the case when true, and an unexpected one fails it when false.
    /// </summary>
    private sealed record Case(string File, Way How, string Expected, bool MovedAside);

    /// <summary>
    /// Each pair of file and way must be unique, since the pair names the case's folder and a
    /// second copy into the same folder would throw.
    /// </summary>
    private static readonly Case[] Cases =
    [
        new("words.db", Way.Truncate, "did not match the game's copy and was replaced", false),
        new("words.db", Way.GarbleHeader, "did not match the game's copy and was replaced", false),
        new("words.db", Way.GarblePage, "did not match the game's copy and was replaced", false),
        new("words.db", Way.ZeroBytes, "did not match the game's copy and was replaced", false),
        new("words.db", Way.DropTable, "did not match the game's copy and was replaced", false),
        new("words.db", Way.BadRow, "did not match the game's copy and was replaced", false),
        new("cloud.db", Way.Truncate, "could not be used", true),
        new("cloud.db", Way.GarbleHeader, "could not be used", true),
        new("cloud.db", Way.GarblePage, "could not be used", true),
        new("cloud.db", Way.ZeroBytes, "could not be used: the file was empty", true),
        new("cloud.db", Way.DropTable, "its table \"leaves\" was missing", true),
        new("cloud.db", Way.BadRow, "could not be read and was skipped", false),
        new("cloud-accounts.db", Way.Truncate, "The sign-in accounts", true),
        new("cloud-accounts.db", Way.GarbleHeader, "The sign-in accounts", true),
        new("cloud-accounts.db", Way.ZeroBytes, "The sign-in accounts", true),
        new("cloud-accounts.db", Way.DropTable, "its table \"accounts\" was missing", true),
        new("cloud-session.json", Way.GarbleHeader, "recovered from its guest credential", true),
        new("cloud-session.json", Way.ZeroBytes, "recovered from its guest credential", true),
        new("cloud-session.json", Way.Truncate, "recovered from its guest credential", true),
        new("guest-credential.json", Way.GarbleHeader, string.Empty, false),
        new("preferences.json", Way.GarbleHeader, "Stored settings could not be read", true),
        new("preferences.json", Way.BadRow, "AUDIO_LEVEL holds", false),
    ];

    [Fact]
    public void EachDamagedFileStillStartsAPlayableGameWithItsPlayer()
    {
        string baseline = Path.Combine(root, "baseline");
        GameResult first = RunGame(baseline, "baseline");
        Assert.True(first.ExitCode == 0 && !first.TimedOut, "the first run failed:\n" + first.Output + first.Log);
        Assert.Contains("Scored 4 for worm.", first.Log, StringComparison.Ordinal);
        string guest = GuestOf(baseline) ?? throw new Xunit.Sdk.XunitException("the first run kept no guest:\n" + first.Log);
        // Has to run before the copies are made, as each case inherits the state of the baseline
        // files.
        Checkpoint(baseline);
        int leaves = LeafCount(Path.Combine(baseline, "cloud.db"));
        Assert.True(leaves > 0, "the first run stored nothing in the cloud database");

        List<string> failures = [];
        // Half the processors, but at least two: 8 cores run four games at a time, 2 cores still
        // run two.
        Parallel.ForEach(Cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, c =>
        {
            string name = $"{c.File}-{c.How}";
            string folder = Path.Combine(root, name);
            CopyFolder(baseline, folder);
            Damage(Path.Combine(folder, c.File), c.How);
            GameResult run = RunGame(folder, name);
            // Problems are collected, not asserted one by one, so a single test run reports
            // everything wrong with every case.
            List<string> problems = [];
            if (run.TimedOut || run.ExitCode != 0)
            {
                problems.Add($"exit {run.ExitCode}, timed out {run.TimedOut}");
            }

            if (!run.Log.Contains("Scored 4 for worm.", StringComparison.Ordinal))
            {
                problems.Add("the word was not accepted");
            }

            if (c.Expected.Length > 0 && !run.Log.Contains(c.Expected, StringComparison.Ordinal))
            {
                problems.Add($"no \"{c.Expected}\" in the log");
            }

            // `GuestOf` gives null for an unreadable file, so the garbled credential case passes
            // only if the game has written a readable one with the same guest.
            if (GuestOf(folder) != guest)
            {
                problems.Add($"the player changed from {guest} to {GuestOf(folder)}");
            }

            bool aside = Directory.GetFiles(folder, c.File + ".corrupt-*").Length > 0;
            if (aside != c.MovedAside)
            {
                problems.Add(c.MovedAside ? "the damaged file was not kept aside" : "an intact file was moved aside");
            }

            // The count leaves out the injected rows, so they can't hide a loss. More leaves than
            // before is fine, because the second game may store entries of its own: with 40 at the
            // baseline, 40 or 43 pass and 39 fails.
            if (c is { File: "cloud.db", How: Way.BadRow } && LeafCount(Path.Combine(folder, "cloud.db")) < leaves)
            {
                problems.Add("entries beside the odd one were lost");
            }

            if (problems.Count > 0)
            {
                lock (failures)
                {
                    failures.Add($"{name}: {string.Join("; ", problems)}\n{Tail(run.Log)}");
                }
            }
        });

        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>
    /// The script and log go beside the data folder, not into it, so the game finds only its own
    /// files there. Creating the folder also creates the root for the baseline run and changes
    /// nothing for a copied folder.
    /// </summary>
    private GameResult RunGame(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        string script = Path.Combine(root, name + ".script");
        File.WriteAllLines(script, Play);
        // The limit is 90 seconds of real time although the script waits for 128 in all, so it
        // relies on headless play being faster than the clock.
        return HeadlessGame.Run(folder, Path.Combine(root, name + ".log"), ["--seed", Seed, "--script", script], TimeSpan.FromSeconds(90));
    }

    private static void Damage(string file, Way how)
    {
        bool database = file.EndsWith(".db", StringComparison.Ordinal);
        switch (how)
        {
            case Way.Truncate:
                using (FileStream s = new(file, FileMode.Open))
                {
                    // Half the file is kept, and a database loses one byte more so that it ends
                    // inside a page: 8192 bytes become 4095. A 300-byte JSON file becomes 150.
                    s.SetLength(Math.Max(1, s.Length / 2) - (database ? 1 : 0));
                }

                break;
            case Way.GarbleHeader:
                // A SQLite file header is 100 bytes long, so this wipes all of it; a shorter JSON
                // file is overwritten whole.
                Overwrite(file, 0, 100);
                break;
            case Way.GarblePage:
                // The second page: below the header, where a table's rows or the schema's pages lie.
                Overwrite(file, 4096, 4096);
                break;
            case Way.ZeroBytes:
                File.WriteAllBytes(file, []);
                break;
            case Way.DropTable:
                // Dropping the table through SQLite leaves a well-formed database that merely
                // lacks it, unlike the byte damage above.
                Sql(file, Path.GetFileName(file) switch
                {
                    "words.db" => "DROP TABLE Word;",
                    "cloud.db" => "DROP TABLE leaves;",
                    _ => "DROP TABLE accounts;",
                });
                break;
            case Way.BadRow:
                switch (Path.GetFileName(file))
                {
                    case "words.db":
                        Sql(file, "DELETE FROM Word;");
                        break;
                    case "cloud.db":
                        // One row holds text under kind 1, the other has an empty path segment.
                        // Both lie under `users/odd/`, the prefix that `LeafCount` leaves out.
                        Sql(file, "INSERT INTO leaves (path, kind, value) VALUES ('users/odd/stats/total_games', 1, 'many'), ('users/odd//x', 0, 'y');");
                        break;
                    default:
                        string json = File.ReadAllText(file);
                        // The text must match to the space, otherwise nothing is inserted and the
                        // expected log line is missing. The inserted entries end in a comma, so
                        // the object needs an entry of its own after them. 1e999 lies beyond the
                        // range of a double.
                        File.WriteAllText(file, json.Replace("\"values\": {", "\"values\": {\n    \"AUDIO_LEVEL\": { \"float\": \"1e999\" },\n    \"DICE_TYPE\": { \"int\": 99 },", StringComparison.Ordinal));
                        break;
                }

                break;
        }
    }

    /// <summary>
    /// Keeps the file's length and stays inside it. With offset and count 4096, a 10000-byte file
    /// is changed from 4096 to 8191, a 6000-byte file for its last 1904 bytes, and a 3000-byte
    /// file, which has no second page, from its start to its end.
    /// </summary>
    private static void Overwrite(string file, long offset, int count)
    {
        using FileStream s = new(file, FileMode.Open);
        if (offset >= s.Length)
        {
            offset = 0;
        }

        s.Position = offset;
        byte[] junk = new byte[Math.Min(count, (int)(s.Length - offset))];
        Array.Fill(junk, (byte)0xA7);
        s.Write(junk);
    }

    /// <summary>
    /// Pooling is off because a pooled connection would keep the file open after disposal, in the
    /// way of the copying, damage and game run that follow.
    /// </summary>
    private static void Sql(string file, string sql)
    {
        using SqliteConnection c = new(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Folds the write-ahead logs into the database files, so damaging a file damages its data.
    private static void Checkpoint(string folder)
    {
        foreach (string db in Directory.GetFiles(folder, "*.db"))
        {
            Sql(db, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    /// <summary>
    /// Read-only mode keeps the check from creating or changing the database; a missing file or
    /// table throws.
    /// </summary>
    private static int LeafCount(string file)
    {
        using SqliteConnection c = new(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = "SELECT count(*) FROM leaves WHERE path NOT LIKE 'users/odd/%';";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Returns null when the file is missing, is not JSON or has no `GuestID`, so callers can treat
    /// all of these as a lost player.
    /// </summary>
    private static string? GuestOf(string folder)
    {
        string path = Path.Combine(folder, "guest-credential.json");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.GetProperty("GuestID").GetString();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Copies top-level files only and leaves out the lock files of the earlier run. It does not
    /// overwrite, so the target folder must be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            if (!file.EndsWith(".lock", StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            }
        }
    }

    /// <summary>
    /// The last 25 lines keep a report with several failures readable; a shorter log is given
    /// whole.
    /// </summary>
    private static string Tail(string log) => string.Join("\n", log.Split('\n').TakeLast(25));
}
