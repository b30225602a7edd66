namespace Quillet.Engine;

/// <summary>
/// Named, code-driven animation clips played by normalised time, with triggers and transitions. It
/// advances in its own <see cref="Update"/>, so only while enabled on an active object.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationTransition> transitions = [];
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimationState? current;
    private float currentTime;
    private AnimationState? target;
    private float targetTime;
    private float transitionElapsed;
    private float transitionDuration;

    /// <summary>The name of the set of states (what a designer would call the controller).</summary>
    public string ControllerName { get; set; } = string.Empty;

    /// <summary>State played when the animator starts with nothing playing.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies the passage of time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True while a transition to another state runs.</summary>
    public bool IsInTransition => target != null;

    public IReadOnlyCollection<string> StateNames => states.Keys;

    public AnimationState AddState(string name, float duration, Action<float>? sample = null, bool loop = false)
    {
        AnimationState state = new(name, duration, sample, loop);
        states[name] = state;
        return state;
    }

    /// <summary>
    /// Adds a transition. With a trigger it fires when that trigger is set (and the exit time, if any,
    /// has been reached); without one it fires on reaching <paramref name="exitTime"/>.
    /// </summary>
    public AnimationTransition AddTransition(string from, string to, string? trigger = null, float? exitTime = null, float duration = 0f)
    {
        if (trigger == null && exitTime == null)
        {
            throw new ArgumentException("A transition needs a trigger, an exit time or both.");
        }

        AnimationTransition transition = new(from, to, trigger, exitTime, duration);
        transitions.Add(transition);
        return transition;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from <paramref name="normalizedTime"/>, ending any transition.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out AnimationState? state))
        {
            Quillet.Core.Log.WarningFormat("Animator '{0}' on '{1}' has no state '{2}'.", ControllerName, SceneObject.Name, stateName);
            return;
        }

        target = null;
        current = state;
        currentTime = normalizedTime * state.Duration;
        Sample(state, currentTime);
    }

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>The state playing (the source while a transition runs); an empty name when none.</summary>
    public AnimatorStateInfo GetCurrentStateInfo() =>
        current == null ? new AnimatorStateInfo(string.Empty, 0f, 0f) : new AnimatorStateInfo(current.Name, Normalized(current, currentTime), current.Duration);

    /// <summary>The state a running transition goes to (an empty name when none runs).</summary>
    public AnimatorStateInfo GetNextStateInfo() =>
        target == null ? new AnimatorStateInfo(string.Empty, 0f, 0f) : new AnimatorStateInfo(target.Name, Normalized(target, targetTime), target.Duration);

    public override void Start()
    {
        if (current == null && DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    public override void Update() => Advance(Host.Clock.DeltaTime * Speed);

    /// <summary>Moves the animation on by <paramref name="seconds"/> (called by <see cref="Update"/>).</summary>
    public void Advance(float seconds)
    {
        if (current == null)
        {
            return;
        }

        currentTime += seconds;
        Sample(current, currentTime);
        if (target != null)
        {
            targetTime += seconds;
            transitionElapsed += seconds;
            Sample(target, targetTime);
            if (transitionElapsed >= transitionDuration)
            {
                current = target;
                currentTime = targetTime;
                target = null;
            }

            return;
        }

        TryTransition();
    }

    private void TryTransition()
    {
        if (current == null)
        {
            return;
        }

        float normalized = Normalized(current, currentTime);
        foreach (AnimationTransition t in transitions)
        {
            if (t.From != AnimationTransition.AnyState && t.From != current.Name)
            {
                continue;
            }

            if (t.Trigger != null && !triggers.Contains(t.Trigger))
            {
                continue;
            }

            if (t.ExitTime is float exit && normalized < exit)
            {
                continue;
            }

            if (!states.TryGetValue(t.To, out AnimationState? next))
            {
                continue;
            }

            if (t.Trigger != null)
            {
                triggers.Remove(t.Trigger);
            }

            if (t.Duration <= 0f)
            {
                current = next;
                currentTime = 0f;
                Sample(next, 0f);
            }
            else
            {
                target = next;
                targetTime = 0f;
                transitionElapsed = 0f;
                transitionDuration = t.Duration;
                Sample(next, 0f);
            }

            return;
        }
    }

    private static float Normalized(AnimationState state, float time) => state.Duration <= 0f ? 1f : time / state.Duration;

    private static void Sample(AnimationState state, float time)
    {
        if (state.Sample == null)
        {
            return;
        }

        float n = Normalized(state, time);
        float progress = state.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        state.Sample(progress);
    }
}
