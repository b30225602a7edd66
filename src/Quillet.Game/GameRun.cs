using System.Diagnostics;
using System.Runtime.InteropServices;
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>One run of the game: host, scenes, the first scene, the frame loop.</summary>
public static class GameRun
{
    public static int Run(GameOptions options, List<ScriptCommand>? script)
    {
        // The services are made once, here, before anything reads them; scenes reach them through the host.
        GameServices services = GameServices.Create(options);
        using IDisposable installed = services.Install();
        using GameHost host = options.Headless ? new HeadlessHost() : new WindowHost(WindowOptionsFromEnvironment());
        host.CatchComponentErrors = true;
        if (host.HasWindow)
        {
            // Clips render on a worker and the device opens now, so the first sound of the game is not late.
            _ = SoundLibrary.WarmUpAsync();
            AudioOutput.Open();
        }

        host.Services.Add(services);

        // The word list is read on a worker; only the first board search waits for it, frame by frame.
        _ = BoardFactory.WarmUpAsync();

        // The dice and tray pictures are painted on workers too, long before a board is laid out.
        _ = DiceTextures.WarmUpAsync(DiceSkins.All);

        // A stop asked by the system ends the frame loop like a quit, so the exit below still saves and closes.
        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOn(host));
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOn(host));

        // Settings reach the disk when a scene hands over, not only when the writer gets to them.
        host.Scenes.SceneActivated += _ => Preferences.SaveSoon();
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

        StartupTimer startup = new(host.Timings);
        host.FrameEnded += startup.FrameEnded;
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

        using FrameLog? frameLog = options.FrameLog != null ? new FrameLog(options.FrameLog) : null;
        if (frameLog != null)
        {
            host.FrameEnded += () => frameLog.Write(host.Timings.Last, host.Scenes.ActiveScene.Name);
        }

        // Frame time after a warm-up (atlases and first layouts are made in the first frames).
        const int WarmUp = 30;
        Stopwatch clock = new();
        host.FrameEnded += () =>
        {
            if (frames == WarmUp - 1)
            {
                clock.Start();
            }
        };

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
        long measured = frames - WarmUp;
        if (measured > 0)
        {
            Log.InfoFormat("Quillet ran {0} frames, {1:F3} ms per frame after the first {2}.", frames, clock.Elapsed.TotalMilliseconds / measured, WarmUp);
        }
        else
        {
            Log.InfoFormat("Quillet ran {0} frames.", frames);
        }
        FrameTimings t = host.Timings;
        if (t.Count > 0)
        {
            Log.InfoFormat("Median frame: update {0:F3} ms, draw {1:F3} ms, present {2:F3} ms; update and draw {3:F3} ms.", t.MedianUpdateMs, t.MedianDrawMs, t.MedianPresentMs, t.MedianWorkMs);
            Log.InfoFormat("Slowest frames: update and draw {0:F3} ms at the 95th percentile, {1:F3} ms at the 99th.", t.WorkQuantileMs(0.95), t.WorkQuantileMs(0.99));
        }
        if (runner is { IsFinished: false })
        {
            Log.Warning("The game stopped before the script had run to its end.");
        }

        host.Dispose();
        services.Shutdown();
        return 0;
    }

    private static Action<PosixSignalContext> QuitOn(GameHost host) => context =>
    {
        context.Cancel = true;
        Log.InfoFormat("Quillet asked to stop ({0}).", context.Signal);
        host.Quit();
    };

    /// <summary>QUILLET_FRAME_CAP=0 lifts the 60 fps cap and vsync (frame-time measurements); the window remembers its placement in the data folder.</summary>
    private static WindowOptions WindowOptionsFromEnvironment()
    {
        string? cap = Environment.GetEnvironmentVariable("QUILLET_FRAME_CAP");
        WindowOptions options = cap == "0" ? new WindowOptions { VSync = false, TargetFps = 0 } : new WindowOptions();
        return options with { PlacementFolder = DataPaths.DataFolder };
    }
}
