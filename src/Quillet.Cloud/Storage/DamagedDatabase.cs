using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Quillet.Cloud;

/// <summary>
/// Telling a damaged SQLite file from a sound one before it is opened for use, and moving a damaged one
/// aside (with its journal files) so that a fresh file can take its place and nothing is deleted.
/// </summary>
internal static class DamagedDatabase
{
    /// <summary>
    /// Why <paramref name="file"/> cannot be used, or null when it is sound or does not exist yet.
    /// <paramref name="requiredTable"/> must exist in a file that exists.
    /// </summary>
    public static string? Problem(string file, string requiredTable)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        if (new FileInfo(file).Length == 0)
        {
            return "the file was empty";
        }

        try
        {
            using SqliteConnection connection = OpenExisting(file);
            using (SqliteCommand table = connection.CreateCommand())
            {
                table.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $t;";
                table.Parameters.AddWithValue("$t", requiredTable);
                if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                {
                    return "its table \"" + requiredTable + "\" was missing";
                }
            }

            using SqliteCommand check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            string? verdict = check.ExecuteScalar() as string;
            return verdict == "ok" ? null : "SQLite found it damaged (" + verdict + ")";
        }
        catch (SqliteException failure)
        {
            return "SQLite could not read it (" + failure.Message + ")";
        }
    }

    /// <summary>A connection to an existing file that never creates one.</summary>
    public static SqliteConnection OpenExisting(string file)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>Renames <paramref name="file"/> (and its -wal and -shm files) to "NAME.corrupt-TIME"; returns the new path.</summary>
    public static string MoveAside(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = file + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = file + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        SqliteConnection.ClearAllPools();
        File.Move(file, target);
        foreach (string suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(file + suffix))
            {
                File.Move(file + suffix, target + suffix);
            }
        }

        return target;
    }
}
