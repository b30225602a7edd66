using System.Text.Json;
using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// Keeps the window's placement in a small JSON file in the data folder. A missing, damaged or
/// implausible file is ignored (the window opens at its default size); every save replaces the
/// file whole, so a crash mid-write leaves the previous placement.
/// </summary>
public sealed class WindowPlacementStore(string folder)
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "window.json";

    /// <summary>Smallest and largest sizes taken back from the file.</summary>
    public const int MinSide = 200;

    public const int MaxSide = 16384;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <summary>The saved placement, or null when there is none worth using.</summary>
    public WindowPlacement? Load()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            WindowPlacement? p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path));
            return p != null && IsPlausible(p) ? p : null;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.WarningFormat("The saved window placement could not be read ({0}); the window opens at its default size.", ex.Message);
            return null;
        }
    }

    /// <summary>Writes the placement (atomically); false, with a warning, when it cannot.</summary>
    public bool Save(WindowPlacement placement)
    {
        if (!IsPlausible(placement))
        {
            return false;
        }

        string temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            File.WriteAllText(temp, JsonSerializer.Serialize(placement, Json));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("The window placement could not be saved: {0}", ex.Message);
            TryDelete(temp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // A leftover temporary file is replaced by the next save.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
    }

    /// <summary>Sizes within bounds and a position that is not absurdly far away.</summary>
    public static bool IsPlausible(WindowPlacement p) =>
        p.Width is >= MinSide and <= MaxSide && p.Height is >= MinSide and <= MaxSide &&
        Math.Abs((long)p.X) <= MaxSide * 4L && Math.Abs((long)p.Y) <= MaxSide * 4L;
}
