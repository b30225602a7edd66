using System.Collections;

namespace Quillet.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when added,
/// <see cref="Start"/> before the first <see cref="Update"/>, <see cref="Update"/> once a frame while
/// enabled on an active object, <see cref="OnDestroy"/> when it or its object is destroyed. Tasks
/// started here end with it.
/// </summary>
public abstract class Component : Quillet.Core.IFrameTaskHost
{
    private bool enabled = true;
    private SceneObject? sceneObject;

    /// <summary>The object carrying this component.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object yet.");

    public Transform Transform => SceneObject.Transform;

    public GameHost Host => SceneObject.Host;

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Whether <see cref="Update"/> runs (and, for controls, whether they react).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (sceneObject != null && sceneObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    OnEnable();
                }
                else
                {
                    OnDisable();
                }
            }
        }
    }

    /// <summary>Enabled, not destroyed and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && sceneObject != null && sceneObject.ActiveInHierarchy;

    public virtual void Awake()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts an iterator task hosted by this component. It runs at once up to its first yield, then
    /// once a frame in the task phase. Yield null (one frame), <see cref="WaitForSeconds"/>,
    /// <see cref="WaitForFrames"/>, <see cref="WaitUntil"/>, another iterator (run to its end), a
    /// <see cref="TaskHandle"/> or any <see cref="IYieldInstruction"/>.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot start a task on the destroyed {GetType().Name} of '{sceneObject?.Name}'.");
        }

        if (!SceneObject.ActiveInHierarchy)
        {
            // As a deactivated object's tasks end, one cannot start there either.
            Quillet.Core.Log.WarningFormat("A task of {0} was not started: '{1}' is inactive.", GetType().Name, SceneObject.Name);
            return TaskHandle.Stopped(this, routine);
        }

        return Host.Tasks.Start(this, routine);
    }

    void Quillet.Core.IFrameTaskHost.StartTask(IEnumerator task) => StartTask(task);

    public void StopTask(TaskHandle? handle) => handle?.Stop();

    /// <summary>Stops every task this component hosts.</summary>
    public void StopAllTasks() => Host.Tasks.StopAll(this);

    /// <summary>Destroys this component only (the object stays).</summary>
    public void Destroy()
    {
        if (IsDestroyed || sceneObject == null)
        {
            return;
        }

        EngineThread.Check(Host, nameof(Destroy));
        bool active = IsActiveAndEnabled;
        sceneObject.RemoveComponent(this);
        DestroyFromOwner(active);
    }

    internal void Attach(SceneObject owner)
    {
        if (sceneObject != null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{sceneObject.Name}'.");
        }

        sceneObject = owner;
    }

    internal void DestroyFromOwner(bool wasActive)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (wasActive && enabled)
        {
            OnDisable();
        }

        IsDestroyed = true;
        Host.Tasks.StopAll(this);
        OnDestroy();
    }
}
