using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Work the menu starts on workers so that the splash and the box's first opening never stall.</summary>
public static class MenuStartup
{
    /// <summary>Reads the word list into the solver on a worker (once per run; the game starts it too).</summary>
    public static void WarmUp() => _ = BoardFactory.WarmUpAsync();
}
