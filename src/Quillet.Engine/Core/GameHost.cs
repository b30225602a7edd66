using Quillet.Core;

namespace Quillet.Engine;

/// <summary>
/// Owns the frame loop of one game. Frame order: input (and pointer routing to the interface),
/// the early step (main-thread queue), activation of an allowed scene load, every component's
/// Update in hierarchy order (Start first), tasks, tweens, building of a requested scene, drawing.
/// The host is bound to the thread that made it; <see cref="Current"/> is that thread's host.
/// </summary>
public abstract class GameHost : IDisposable
{
    [ThreadStatic]
    private static GameHost? current;

    private readonly List<Component> updateList = [];
    private readonly List<IEarlyUpdate> early = [];
    private bool disposed;
    private long drawEnd;

    // Asked from any thread (a stop signal), read by the frame loop.
    private volatile bool quitRequested;

    protected GameHost()
    {
        if (current != null && !current.disposed)
        {
            throw new InvalidOperationException("This thread already runs a game host; dispose it before making another.");
        }

        MainThreadId = Environment.CurrentManagedThreadId;
        current = this;
        Clock = new FrameClock();
        Scenes = new SceneManager(this);
        Tasks = new TaskScheduler(this);
        Tweens = new TweenManager(this);
        Input = new InputState();
        Events = new UI.EventSystem(this);
    }

    /// <summary>The host running on this thread.</summary>
    public static GameHost Current => current ?? throw new InvalidOperationException(EngineThread.FailureMessage("The engine"));

    public static GameHost? CurrentOrNull => current;

    public int MainThreadId { get; }

    public FrameClock Clock { get; }

    public SceneManager Scenes { get; }

    public TaskScheduler Tasks { get; }

    public TweenManager Tweens { get; }

    public InputState Input { get; }

    public UI.EventSystem Events { get; }

    /// <summary>The services the game made for this run; scenes and controllers read them here.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The clipboard input fields copy to and paste from (the desktop's in a window, else the host's own).</summary>
    public IClipboard Clipboard { get; protected set; } = new MemoryClipboard();

    /// <summary>Costs of the frames run so far.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>False for the headless host.</summary>
    public abstract bool HasWindow { get; }

    /// <summary>Set by <see cref="Quit"/> or by closing the window.</summary>
    public bool QuitRequested
    {
        get => quitRequested;
        protected set => quitRequested = value;
    }

    /// <summary>Runs at the start of each frame, before input is read (scripts inject here).</summary>
    public event Action? FrameStarting;

    /// <summary>Runs after each frame's drawing.</summary>
    public event Action? FrameEnded;

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame with <paramref name="unscaledDelta"/> seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        EngineThread.Check(this, nameof(RunFrame));
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Clock.BeginFrame(unscaledDelta);
        FrameStarting?.Invoke();

        // 1. input and its routing to interface elements
        Input.BeginFrame(ReadDevice());
        InputRead(Input);
        Events.Process();

        // the focused field takes its keys before anyone's Update can see them
        if (Events.Focused is UI.IKeyboardHandler keys and Component { IsActiveAndEnabled: true })
        {
            keys.HandleKeyboard(Input);
        }

        // 2. early step: continuations posted from other threads
        foreach (IEarlyUpdate e in early.ToArray())
        {
            if (e is Component { IsDestroyed: false } c)
            {
                try
                {
                    e.EarlyUpdate();
                }
                catch (Exception ex) when (CatchComponentErrors)
                {
                    Log.ErrorFormat("{0} on '{1}' failed: {2}", c.GetType().Name, c.SceneObject.Name, ex);
                }
            }
        }

        early.RemoveAll(e => e is Component { IsDestroyed: true });

        // 3. a finished background load that is allowed to switch
        Scenes.Step();

        // 4. updates in hierarchy order
        updateList.Clear();
        foreach (SceneObject obj in Scenes.ActiveObjectsInOrder())
        {
            updateList.AddRange(obj.Components);
        }

        foreach (Component c in updateList)
        {
            if (c.IsDestroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            try
            {
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start();
                    if (c.IsDestroyed || !c.IsActiveAndEnabled)
                    {
                        continue;
                    }
                }

                c.Update();
            }
            catch (Exception ex) when (CatchComponentErrors)
            {
                Log.ErrorFormat("{0} on '{1}' failed: {2}", c.GetType().Name, c.SceneObject.Name, ex);
            }
        }

        // 5. tasks and waits, then tweens
        Tasks.Step();
        Tweens.Step();

        // a requested scene is built now, while the current one stays on screen
        Scenes.BuildPending();

        // 6. draw
        long renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        drawEnd = 0;
        Render();
        long frameEnd = System.Diagnostics.Stopwatch.GetTimestamp();
        long drawn = drawEnd == 0 ? frameEnd : drawEnd;
        Timings.Record(Clock.FrameCount, renderStart - frameStart, drawn - renderStart, frameEnd - drawn);
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Whether an exception in a component's Start or Update is logged and the frame goes on (the
    /// game) or thrown to the caller (tests, so that a failure is seen where it happens).
    /// </summary>
    public bool CatchComponentErrors { get; set; }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Scenes.ActiveScene.DestroyAll();
        Scenes.PersistentScene.DestroyAll();
        OnDispose();
        if (current == this)
        {
            current = null;
        }

        GC.SuppressFinalize(this);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is IEarlyUpdate e)
        {
            early.Add(e);
        }
    }

    /// <summary>Saves the next drawn frame as a PNG; false when this host draws nothing.</summary>
    public virtual bool RequestScreenshot(string path) => false;

    /// <summary>Marks the end of drawing within <see cref="Render"/>; what follows counts as presenting.</summary>
    protected void DrawFinished() => drawEnd = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Runs once the frame's input is known, before anything reacts to it (the host's own shortcuts).</summary>
    protected virtual void InputRead(InputState input)
    {
    }

    /// <summary>Device input of this frame; null when there is no device.</summary>
    protected virtual DeviceInput? ReadDevice() => null;

    /// <summary>Draws the frame (nothing headless).</summary>
    protected virtual void Render()
    {
    }

    protected virtual void OnDispose()
    {
    }
}
