/*
 * Both loops run queued callbacks on the test's own thread and sleep briefly between rounds, so
 * background work can go on.
 */
using Quillet.Core;

namespace Quillet.Server.Tests;

/// <summary>Plays the engine's part: pumps the main-thread queue until a condition holds.</summary>
internal static class GamePump
{
    public static void Until(Func<bool> done, string what)
    {
        DateTime end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            // The condition is tested before the deadline, so one met in the last round still
            // passes.
            if (DateTime.UtcNow > end)
            {
                Assert.Fail("Timed out waiting for " + what + ".");
            }

            MainThreadQueue.Update();
            Thread.Sleep(1);
        }
    }

    public static void For(TimeSpan span)
    {
        DateTime end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            MainThreadQueue.Update();
            Thread.Sleep(1);
        }
    }
}
