using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Work the menu starts on workers so that the splash and the box's first opening never stall.</summary>
public static class MenuStartup
{
    private static Task? trie;

    /// <summary>Reads the word list into the solver on a worker (once per run).</summary>
    public static void WarmUp()
    {
        trie ??= Task.Run(() =>
        {
            try
            {
                _ = BoardFactory.Instance;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The first search will read it again and report the fault where it matters.
                Log.Warning("The word list could not be read ahead: " + e.Message);
            }
        });
    }
}
