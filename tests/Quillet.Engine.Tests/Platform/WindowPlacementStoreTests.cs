/*
 * Checks that the window's position and size survive a restart through one file in a folder, and
 * that bad data is neither read nor written. Load gives null when there is nothing usable, and
 * Save returns whether it wrote.
 */
namespace Quillet.Engine.Tests;

public sealed class WindowPlacementStoreTests : IDisposable
{
    /// <summary>
    /// Each test gets its own empty folder, which Dispose removes with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillet-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_placement_comes_back_and_a_later_save_replaces_it()
    {
        var store = new WindowPlacementStore(folder);
        Assert.Null(store.Load());
        Assert.True(store.Save(new WindowPlacement(100, 50, 600, 1000)));
        // A negative X is valid, since a monitor can lie to the left of the main one.
        Assert.True(store.Save(new WindowPlacement(-1800, 20, 720, 1280, FullScreen: true)));
        // A new store has to read the file, so the value cannot come from the first store's
        // memory.
        Assert.Equal(new WindowPlacement(-1800, 20, 720, 1280, true), new WindowPlacementStore(folder).Load());
        // Two saves must leave a single file and no temporary one beside it.
        Assert.Equal([WindowPlacementStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// FullScreen may be missing; broken JSON, wrong types and sizes or positions out of range make
    /// the whole file count as absent.
    /// </summary>
    [Theory]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": 540, \"Height\": 960 }", true)]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": 540, \"Height\": 960, \"FullScreen\": true }", true)]
    [InlineData("", false)]
    [InlineData("{ not json", false)]
    [InlineData("null", false)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": 0, \"Height\": 960 }", false)]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": 540, \"Height\": -5 }", false)]
    [InlineData("{ \"X\": 10, \"Y\": 10, \"Width\": 99999, \"Height\": 960 }", false)]
    [InlineData("{ \"X\": 2000000000, \"Y\": 10, \"Width\": 540, \"Height\": 960 }", false)]
    [InlineData("{ \"X\": \"left\", \"Y\": 10, \"Width\": 540, \"Height\": 960 }", false)]
    public void A_damaged_or_implausible_file_is_ignored(string content, bool used)
    {
        File.WriteAllText(Path.Combine(folder, WindowPlacementStore.FileName), content);
        Assert.Equal(used, new WindowPlacementStore(folder).Load() != null);
    }

    [Fact]
    public void An_implausible_placement_is_not_written()
    {
        var store = new WindowPlacementStore(folder);
        Assert.True(store.Save(new WindowPlacement(0, 0, 540, 960)));
        Assert.False(store.Save(new WindowPlacement(0, 0, 1, 1)));
        // The refused save must leave the earlier file as it was.
        Assert.Equal(new WindowPlacement(0, 0, 540, 960), store.Load());
    }
}
