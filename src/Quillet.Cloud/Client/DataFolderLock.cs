namespace Quillet.Cloud;

/// <summary>Keeps a second process from opening the same embedded store, whose memory copies would drift apart.</summary>
internal sealed class DataFolderLock : IDisposable
{
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>The lock file of a data folder: the game's embedded store and the server take the same one.</summary>
    public const string FileName = "cloud.lock";

    public static DataFolderLock Acquire(string file, string? whenTaken = null)
    {
        try
        {
            return new DataFolderLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException failure)
        {
            throw new CloudException(
                CloudErrorCode.Unavailable,
                whenTaken ?? $"the embedded database in {Path.GetDirectoryName(file)} is in use by another process; close it or give this one its own data folder or a database URL",
                failure);
        }
    }

    public void Dispose() => stream.Dispose();
}
