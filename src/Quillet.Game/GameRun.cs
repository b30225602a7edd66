using System.Diagnostics;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>One run of the game: host, scenes, the first scene, the frame loop.</summary>
public static class GameRun
{
    public static int Run(GameOptions options, List<ScriptCommand>? script)
    {
        using GameHost host = options.Headless ? new HeadlessHost() : new WindowHost(WindowOptionsFromEnvironment());
        host.CatchComponentErrors = true;
        MainThreadRunner.Install();
        host.Scenes.RegisterAll(typeof(GameRun).Assembly);
        if (!host.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"Quillet.Game: no scene is named '{options.Scene}'. Scenes: {string.Join(", ", host.Scenes.RegisteredNames.Order())}.");
            Console.Error.Write(GameOptions.Usage());
            return 2;
        }

        Log.InfoFormat("Quillet starting with scene {0}.", options.Scene);
        host.Scenes.LoadSceneImmediately(options.Scene);
        ScriptRunner? runner = script != null ? new ScriptRunner(host, script) : null;

        long frames = 0;
        bool screenshotTaken = false;
        host.FrameStarting += () =>
        {
            // The last frame is known either from --frames or from a quit asked during this frame's start.
            bool last = (options.Frames > 0 && frames == options.Frames - 1) || host.QuitRequested;
            if (last && options.Screenshot != null && !screenshotTaken)
            {
                screenshotTaken = true;
                if (!host.RequestScreenshot(options.Screenshot))
                {
                    Log.WarningFormat("Screenshot {0} skipped: this run has no window.", options.Screenshot);
                }
            }
        };

        Stopwatch clock = Stopwatch.StartNew();
        if (host is WindowHost window)
        {
            window.FrameEnded += () => frames++;
            window.Run(options.Frames);
        }
        else if (host is HeadlessHost headless)
        {
            while (!headless.QuitRequested && (options.Frames == 0 || frames < options.Frames))
            {
                headless.Step();
                frames++;
            }
        }

        clock.Stop();
        Log.InfoFormat("Quillet ran {0} frames, {1:F3} ms per frame.", frames, frames > 0 ? clock.Elapsed.TotalMilliseconds / frames : 0.0);
        _ = runner;
        return 0;
    }

    /// <summary>QUILLET_FRAME_CAP=0 lifts the 60 fps cap and vsync (frame-time measurements).</summary>
    private static WindowOptions WindowOptionsFromEnvironment()
    {
        string? cap = Environment.GetEnvironmentVariable("QUILLET_FRAME_CAP");
        return cap == "0" ? new WindowOptions { VSync = false, TargetFps = 0 } : new WindowOptions();
    }
}
