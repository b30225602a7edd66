/*
 * Opens a raylib window and connects it to the frame loop: device input goes in, a letterboxed
 * canvas comes out. Run calls RunFrame with a bounded time step, ReadDevice supplies the input,
 * InputRead takes the full-screen keys, and Render draws and writes requested screenshots. Render
 * computes the letterbox that the next ReadDevice uses to turn window positions into canvas
 * positions. The window's bounds are restored in the constructor, tracked while input is read and
 * saved again on dispose. Raylib's window must exist before any drawing context is made and must
 * outlive it.
 */
using System.Numerics;
using Quillet.Core;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quillet.Engine;

/// <summary>
/// The host with a real window: reads mouse, touch and keyboard, runs frames with the real frame
/// time, and draws the letterboxed canvas. Component errors are logged and the game goes on.
/// </summary>
public sealed class WindowHost : GameHost
{
    /// <summary>
    /// Listed once, because ReadDevice walks the whole set on each call. ReadDevice casts these
    /// values straight to KeyboardKey, so a Key member must have the same number as its raylib key.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly DeviceInput device = new();
    private readonly RaylibRenderContext context;
    private readonly SceneRenderer renderer;
    private readonly List<string> screenshotRequests = [];
    private readonly WindowPlacementStore? placementStore;
    /// <summary>
    /// Until the first Render this is the default value with Scale 0, which ReadDevice checks
    /// before converting.
    /// </summary>
    private Letterbox letterbox;
    /// <summary>
    /// Last known bounds outside full screen, kept while full screen is on so that leaving it can
    /// bring them back.
    /// </summary>
    private WindowPlacement? windowed;
    /// <summary>
    /// What the store is known to hold, from a load or a successful save. TrackPlacement compares
    /// against it.
    /// </summary>
    private WindowPlacement? saved;
    /// <summary>
    /// Unscaled time at which an unsaved change was noticed; negative means no save is pending.
    /// </summary>
    private double placementChangedAt = -1;

    public WindowHost(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        CatchComponentErrors = true;

        // Measured while the window opens, not in the first frames that show text.
        FontLibrary.PreloadInBackground();
        ConfigFlags flags = ConfigFlags.HighDpiWindow;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (Options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (Options.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // Without a display the native window layer fails hard; say so before trying.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new WindowUnavailableException("The window could not be opened: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop, under xvfb-run, or use --headless.");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("The window could not be opened: no display answered. Set DISPLAY, run under xvfb-run, or use --headless.");
        }

        Raylib.SetWindowMinSize(270, 480);
        // Raylib closes the window on Escape by default; with no exit key, Escape is an ordinary
        // key for the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Options.TargetFps);
        placementStore = Options.PlacementFolder != null ? new WindowPlacementStore(Options.PlacementFolder) : null;
        RestorePlacement();

        // The context makes GL objects, so it comes after the window.
        context = new RaylibRenderContext();
        renderer = new SceneRenderer(context);
        Clipboard = new RaylibClipboard();
        Log.InfoFormat("Window {0}x{1} opened.", Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public WindowOptions Options { get; }

    public override bool HasWindow => true;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn => renderer.GraphicsDrawn;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => context.DrawCalls;

    /// <summary>True while the window covers its monitor (F11 or Alt+Enter toggles it).</summary>
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Colour of the bars around the canvas and of the canvas before anything draws.</summary>
    public Color Background { get; set; } = Color.FromHex("#0B1426");

    /// <summary>Runs frames until quit, the window closes or <paramref name="maxFrames"/> frames have run.</summary>
    public void Run(long maxFrames = 0)
    {
        long frames = 0;
        while (!QuitRequested && !Raylib.WindowShouldClose())
        {
            float dt = Raylib.GetFrameTime();
            // The first frame has no useful previous frame to measure, so it, like a zero reading,
            // counts as 1/60 s.
            if (frames == 0 || dt <= 0f)
            {
                dt = 1f / 60f;
            }

            // Caps the step: after a 2 s stall the game advances 0.1 s instead of jumping.
            RunFrame(MathF.Min(dt, 0.1f));
            frames++;
            if (maxFrames > 0 && frames >= maxFrames)
            {
                break;
            }
        }
    }

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public override bool RequestScreenshot(string path)
    {
        // Only queues the path; Render writes the file later, so the returned true does not mean
        // that it was saved.
        screenshotRequests.Add(path);
        return true;
    }

    protected override DeviceInput? ReadDevice()
    {
        // The same object is refilled on each call. Clear leaves the pointer fields alone, but
        // both are overwritten below.
        device.Clear();
        Vector2 window = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        device.PointerPosition = letterbox.Scale > 0f ? letterbox.WindowToCanvas(window) : window;
        device.PointerDown = Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left);
        device.Wheel = Raylib.GetMouseWheelMove();
        foreach (Key key in AllKeys)
        {
            KeyboardKey k = (KeyboardKey)(int)key;
            if (Raylib.IsKeyDown(k))
            {
                device.KeysHeld.Add(key);
            }

            // A fresh press and an auto-repeat go to separate lists: holding a key gives one
            // KeysPressed entry, then KeysRepeated entries.
            if (Raylib.IsKeyPressed(k))
            {
                device.KeysPressed.Add(key);
            }
            else if (Raylib.IsKeyPressedRepeat(k))
            {
                device.KeysRepeated.Add(key);
            }
        }

        System.Text.StringBuilder text = new();
        // Several characters can arrive in one frame, and 0 marks the end of raylib's queue. A
        // code point above U+FFFF, such as U+1F600, becomes two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            text.Append(char.ConvertFromUtf32(c));
        }

        device.Text = text.ToString();
        TrackPlacement();
        return device;
    }

    /// <summary>Switches between a window and borderless full screen on its monitor.</summary>
    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            // Must be read before the toggle, since afterwards the bounds are those of the
            // full-screen window.
            windowed = CurrentPlacement(fullScreen: false);
        }

        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen && windowed != null)
        {
            Raylib.SetWindowSize(windowed.Width, windowed.Height);
            Raylib.SetWindowPosition(windowed.X, windowed.Y);
        }

        placementChangedAt = Clock.UnscaledTime;
    }

    // F11 and Alt+Enter belong to the window: they toggle full screen and reach no one else.
    protected override void InputRead(InputState input)
    {
        // Raw reads see the keys even if something has consumed them. Consume hides them from
        // getters such as GetKeyDown, while Alt itself stays visible.
        bool alt = input.GetKeyRaw(Key.LeftAlt) || input.GetKeyRaw(Key.RightAlt);
        bool enter = input.GetKeyDownRaw(Key.Enter) || input.GetKeyDownRaw(Key.KeypadEnter);
        if (input.GetKeyDownRaw(Key.F11) || (alt && enter))
        {
            input.Consume(Key.F11);
            if (alt)
            {
                input.Consume(Key.Enter);
                input.Consume(Key.KeypadEnter);
            }

            ToggleFullScreen();
        }
    }

    private WindowPlacement CurrentPlacement(bool fullScreen)
    {
        Vector2 p = Raylib.GetWindowPosition();
        return new WindowPlacement((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }

    // The placement is saved once it has stayed the same for a second (and at close), so a crash
    // loses at most the last second of moving the window.
    private void TrackPlacement()
    {
        if (placementStore == null)
        {
            return;
        }

        bool full = IsFullScreen;
        if (!full)
        {
            windowed = CurrentPlacement(fullScreen: false);
        }

        WindowPlacement now = (windowed ?? CurrentPlacement(false)) with { FullScreen = full };
        // Placements are records, so they compare by value. The wait starts at the first
        // difference and later moves do not restart it: a drag starting at 10.0 s is saved at
        // about 11.0 s, even if it goes on. Returning to the saved placement cancels the wait.
        if (now != saved && placementChangedAt < 0)
        {
            placementChangedAt = Clock.UnscaledTime;
        }
        else if (now == saved)
        {
            placementChangedAt = -1;
        }

        if (placementChangedAt >= 0 && Clock.UnscaledTime - placementChangedAt >= 1.0)
        {
            SavePlacement(now);
        }
    }

    private void SavePlacement(WindowPlacement placement)
    {
        // If the save fails, saved keeps its old value, so the next TrackPlacement sees a
        // difference and starts another one-second wait.
        if (placementStore != null && placementStore.Save(placement))
        {
            saved = placement;
        }

        placementChangedAt = -1;
    }

    private void RestorePlacement()
    {
        WindowPlacement? p = placementStore?.Load();
        if (p == null)
        {
            return;
        }

        // Set even when the bounds are rejected below; the window's actual bounds then differ from
        // it and get saved in turn.
        saved = p;
        if (OnSomeMonitor(p))
        {
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
            windowed = p with { FullScreen = false };
        }

        if (p.FullScreen)
        {
            ToggleFullScreen();
        }
    }

    // A window restored onto a monitor that is gone would open out of sight.
    private static bool OnSomeMonitor(WindowPlacement p)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            // Negative when the two do not meet. On a monitor spanning 0 to 1920, a 540 wide
            // window at X 1850 overlaps by 1920 - 1850 = 70, under the 100 needed to count as
            // reachable.
            int overlapW = Math.Min(p.X + p.Width, (int)at.X + w) - Math.Max(p.X, (int)at.X);
            int overlapH = Math.Min(p.Y + p.Height, (int)at.Y + h) - Math.Max(p.Y, (int)at.Y);
            if (overlapW >= 100 && overlapH >= 100 && p.Width <= w * 2 && p.Height <= h * 2)
            {
                return true;
            }
        }

        return false;
    }

    protected override void Render()
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        // Recomputed for each drawn frame, so a resize affects both drawing and the next pointer
        // conversion.
        letterbox = Letterbox.For(w, h);
        Vector2 dpi = Raylib.GetWindowScaleDPI();
        context.SettlePictures();
        Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new RColor(Background.R8, Background.G8, Background.B8, (byte)255));
        context.BeginFrame(letterbox, MathF.Max(1f, dpi.X));
        context.ClipToCanvas();
        renderer.Draw(this);
        DrawFinished();
        context.EndFrame();
        context.CopyFinishedFrames();
        // Ending scissor mode also flushes raylib's batched drawing, so the screenshot below
        // includes it.
        Raylib.EndScissorMode();
        if (screenshotRequests.Count > 0)
        {
            // Read before EndDrawing swaps the buffers, as the back buffer's content is not
            // dependable afterwards. One capture serves all queued paths.
            Image shot = Raylib.LoadImageFromScreen();
            foreach (string path in screenshotRequests)
            {
                string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (dir != null)
                {
                    Directory.CreateDirectory(dir);
                }

                if (Raylib.ExportImage(shot, path))
                {
                    Log.InfoFormat("Screenshot saved to {0}", path);
                }
                else
                {
                    Log.ErrorFormat("Screenshot could not be saved to {0}", path);
                }
            }

            Raylib.UnloadImage(shot);
            // Failed exports are dropped too; they are logged, not retried.
            screenshotRequests.Clear();
        }

        Raylib.EndDrawing();
    }

    protected override void OnDispose()
    {
        if (placementStore != null)
        {
            bool full = IsFullScreen;
            // Saves without the one-second wait, and has to run while the window is still open to
            // be asked for its bounds. In full screen the remembered windowed bounds are stored
            // with the flag set.
            SavePlacement((full ? windowed ?? CurrentPlacement(false) : CurrentPlacement(false)) with { FullScreen = full });
        }

        // Goes before CloseWindow, which destroys the GL context that its objects belong to.
        context.Dispose();
        Raylib.CloseWindow();
    }
}
