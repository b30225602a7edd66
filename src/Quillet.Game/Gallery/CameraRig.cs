using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// Rolls a camera rig and zooms its camera on request (a tween towards each new zoom), and sways
/// both while <see cref="Moving"/> is on (gallery demo).
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>Rolls the "Roll" button steps through, degrees.</summary>
    public static readonly float[] Rolls = [15f, 90f, 0f, -2f];

    /// <summary>Zooms the "Zoom" button steps through (screen points per world unit).</summary>
    public static readonly float[] Zooms = [1.5f, 2f, 0.5f, 1f];

    private Camera? camera;
    private float viewHeight;
    private float zoom = Zooms[0];
    private float swayTime;
    private Tween? zoomTween;

    public int RollIndex { get; private set; }

    public int ZoomIndex { get; private set; }

    public bool Moving { get; set; }

    public float Roll => Rolls[RollIndex];

    public void Setup(Camera pageCamera, float viewportHeight)
    {
        camera = pageCamera;
        viewHeight = viewportHeight;
        Apply();
    }

    public void NextRoll()
    {
        RollIndex = (RollIndex + 1) % Rolls.Length;
        Apply();
    }

    public void NextZoom()
    {
        ZoomIndex = (ZoomIndex + 1) % Zooms.Length;
        zoomTween?.Kill();
        zoomTween = Tweens.Float(zoom, Zooms[ZoomIndex], 0.6f, z =>
        {
            zoom = z;
            Apply();
        }).SetOwner(SceneObject);
    }

    public override void Update()
    {
        base.Update();
        if (Moving)
        {
            swayTime += Time.DeltaTime;
            Apply();
        }
    }

    private void Apply()
    {
        if (camera == null)
        {
            return;
        }

        float sway = Moving ? MathF.Sin(swayTime * 1.3f) : 0f;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, Roll + (sway * 12f));
        camera.OrthographicSize = viewHeight / 2f / (zoom * (1f + (sway * 0.15f)));
    }
}
