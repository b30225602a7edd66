namespace Quillet.Cloud;

/// <summary>Keeps a second process from opening the same embedded store, whose memory copies would drift apart.</summary>
internal sealed class DataFolderLock : IDisposable
{
    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    public static DataFolderLock Acquire(string file)
    {
        try
        {
            return new DataFolderLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException failure)
        {
            throw new CloudException(
                CloudErrorCode.Unavailable,
                $"the embedded database in {Path.GetDirectoryName(file)} is in use by another process; close it or give this one its own data folder or a database URL",
                failure);
        }
    }

    public void Dispose() => stream.Dispose();
}
