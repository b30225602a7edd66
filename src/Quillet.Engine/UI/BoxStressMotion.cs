using System.Numerics;

namespace Quillet.Engine.UI;

/// <summary>
/// Keeps the menu probe moving: the rig rolls and dips, the halves slide apart and back, and the
/// inside camera zooms by a tween that turns round at each end.
/// </summary>
public sealed class BoxStressMotion : Component
{
    private const float ZoomSeconds = 1.2f;
    private Camera? inside;
    private Camera? left;
    private Camera? right;
    private float time;

    public void Setup(Camera insideCamera, Camera leftCamera, Camera rightCamera)
    {
        inside = insideCamera;
        left = leftCamera;
        right = rightCamera;
        ZoomTo(Geometry.CanvasHeight / 2f * 0.8f);
    }

    public override void Update()
    {
        base.Update();
        time += Time.DeltaTime;
        float wave = MathF.Sin(time * 1.7f);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, -2f * MathF.Max(0f, wave));
        Transform.LocalPosition = new Vector3(0f, -30f * MathF.Max(0f, wave), 0f);
        float open = 200f * (0.5f + (0.5f * MathF.Sin(time * 2.3f)));
        if (left != null && right != null)
        {
            left.Transform.LocalPosition = new Vector3(open, 0f, 0f);
            right.Transform.LocalPosition = new Vector3(-open, 0f, 0f);
        }
    }

    private void ZoomTo(float size)
    {
        if (inside == null)
        {
            return;
        }

        float from = inside.OrthographicSize;
        float back = from;
        Tweens.Float(from, size, ZoomSeconds, s => inside.OrthographicSize = s, () => ZoomTo(back)).SetEase(Ease.InOutQuad).SetOwner(SceneObject);
    }
}
