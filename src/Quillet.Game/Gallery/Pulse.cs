using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Fades its subtree in and out with a group alpha tween (gallery demo).</summary>
public sealed class Pulse : Component
{
    private CanvasGroup? group;

    public override void Start()
    {
        group = SceneObject.GetOrAddComponent<CanvasGroup>();
        Fade(0.25f);
    }

    private void Fade(float to)
    {
        if (group == null)
        {
            return;
        }

        Tweens.Float(group.Alpha, to, 0.9f, a => group.Alpha = a, () => Fade(to < 0.5f ? 1f : 0.25f)).SetEase(Ease.InOutSine).SetOwner(SceneObject);
    }
}
