/*
 * Appends each lifecycle method's name to one shared list as it is called, so a test can assert
 * their order.
 */
using Quillet.Engine;

namespace Quillet.TestSupport;

/// <summary>A component that records its lifecycle calls.</summary>
public sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public Action? OnUpdate { get; set; }

    public override void Awake() => Calls.Add("Awake");

    public override void Start() => Calls.Add("Start");

    public override void Update()
    {
        Calls.Add("Update");
        // Runs after the entry is added, so this Update is on record even if the callback throws.
        OnUpdate?.Invoke();
    }

    public override void OnEnable() => Calls.Add("OnEnable");

    public override void OnDisable() => Calls.Add("OnDisable");

    public override void OnDestroy() => Calls.Add("OnDestroy");
}
