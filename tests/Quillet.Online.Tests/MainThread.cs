using Quillet.Core;

namespace Quillet.Online.Tests;

/// <summary>Plays the engine's part in tests: pumps the main-thread queue from the test thread.</summary>
internal static class MainThread
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Pumps until <paramref name="done"/> holds; fails the test after a generous limit.</summary>
    public static void PumpUntil(Func<bool> done, string what)
    {
        DateTime end = DateTime.UtcNow + Limit;
        while (!done())
        {
            if (DateTime.UtcNow > end)
            {
                Assert.Fail("Timed out waiting for " + what + ".");
            }

            MainThreadQueue.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Pumps for a while longer so that late, unwanted callbacks would show up.</summary>
    public static void PumpFor(TimeSpan span)
    {
        DateTime end = DateTime.UtcNow + span;
        while (DateTime.UtcNow < end)
        {
            MainThreadQueue.Update();
            Thread.Sleep(1);
        }
    }
}
