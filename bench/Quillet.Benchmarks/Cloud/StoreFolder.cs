/*
 * Gives a benchmark its own SQLite-backed TreeStore in a uniquely named temporary folder, and on
 * disposal closes the store before deleting the folder that holds its database file.
 */
using Quillet.Cloud;

namespace Quillet.Benchmarks;

/// <summary>A SQLite tree store in a fresh temporary folder, removed afterwards.</summary>
internal sealed class StoreFolder : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillet-bench-" + Guid.NewGuid().ToString("N"));

    public StoreFolder()
    {
        Directory.CreateDirectory(folder);
        Store = TreeStore.OpenSqlite(Path.Combine(folder, "bench.db"));
    }

    public string Folder => folder;

    public TreeStore Store { get; }

    public void Dispose()
    {
        Store.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
