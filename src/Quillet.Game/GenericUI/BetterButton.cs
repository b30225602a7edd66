using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A button that also reports the moment the pointer goes down on it, before the click.</summary>
public sealed class BetterButton : Component
{
    public Button? button;

    public override void Awake() => button ??= SceneObject.GetComponent<Button>();

    public UIEvent onClick => Target.OnClick;

    public UIEvent onDown => Target.OnDown;

    public bool interactable
    {
        get => Target.Interactable;
        set => Target.Interactable = value;
    }

    private Button Target => button ?? throw new InvalidOperationException($"{SceneObject.Name} has no button.");
}
