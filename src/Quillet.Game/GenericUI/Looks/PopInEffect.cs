using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Each time its object is shown, the backdrop fades in and the panel grows from slightly smaller:
/// a dialog arrives rather than appears.
/// </summary>
public sealed class PopInEffect : Component
{
    internal const float Time = 0.18f;

    public Image? backdrop;
    public SceneObject? panel;

    private float backdropAlpha = -1f;
    private Tween? tween;

    public override void OnEnable()
    {
        base.OnEnable();
        if (backdrop != null && backdropAlpha < 0f)
        {
            backdropAlpha = backdrop.Alpha;
        }

        tween?.Kill();
        Apply(0f);
        tween = Tweens.Float(0f, 1f, Time, Apply).SetOwner(SceneObject);
    }

    public override void OnDisable()
    {
        tween?.Kill();
        tween = null;
        Apply(1f);
        base.OnDisable();
    }

    private void Apply(float t)
    {
        if (backdrop != null && backdropAlpha >= 0f)
        {
            backdrop.Alpha = backdropAlpha * t;
        }

        if (panel != null)
        {
            panel.Transform.DisplayScale = 0.9f + (0.1f * t);
        }
    }
}
