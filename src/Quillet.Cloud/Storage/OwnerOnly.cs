namespace Quillet.Cloud;

/// <summary>
/// Files that hold accounts, tokens or keys are readable by their owner only (0600, folders 0700), and
/// SQLite gives its -wal and -shm files the mode of the database file, so preparing that file is enough.
/// </summary>
public static class OwnerOnly
{
    private const UnixFileMode FileBits = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderBits = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Creates the folder (owner-only) or narrows an existing one to its owner.</summary>
    public static void PrepareFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, FolderBits);
        }
        else if ((System.IO.File.GetUnixFileMode(folder) & ~FolderBits) != 0)
        {
            System.IO.File.SetUnixFileMode(folder, FolderBits);
        }
    }

    /// <summary>Creates an empty owner-only file, or narrows an existing one and its SQLite companions.</summary>
    public static void PrepareFile(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!System.IO.File.Exists(file))
        {
            using FileStream created = new(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileBits });
        }

        foreach (string path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (System.IO.File.Exists(path) && (System.IO.File.GetUnixFileMode(path) & ~FileBits) != 0)
            {
                System.IO.File.SetUnixFileMode(path, FileBits);
            }
        }
    }
}
