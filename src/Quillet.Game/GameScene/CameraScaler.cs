using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Fits the camera's view to the shape of the screen.</summary>
public sealed class CameraScaler : Component
{
    /// <summary>
    /// Offset of the view's half height. With this value a 9:16 screen shows exactly the canvas,
    /// so one world unit is one canvas unit.
    /// </summary>
    public float constantScaleOffset = 543.3333f;

    public Camera? cameraComponent;

    private float modifierValue;

    public float modifier
    {
        get => modifierValue;
        set
        {
            modifierValue = value;
            RefreshSize();
        }
    }

    /// <summary>Whether the screen is wider than 0.7 of its height.</summary>
    public static bool IsUsingSquareScaling() => Geometry.CanvasWidth / Geometry.CanvasHeight > 0.7f;

    public override void Awake()
    {
        base.Awake();
        cameraComponent ??= SceneObject.GetComponent<Camera>();
    }

    public override void Start()
    {
        base.Start();
        RefreshSize();
    }

    public void RefreshSize()
    {
        if (cameraComponent == null)
        {
            return;
        }

        float width = Geometry.CanvasWidth;
        float height = Geometry.CanvasHeight;
        float k = width / height > 0.7f ? 305f : 240f;
        cameraComponent.OrthographicSize = constantScaleOffset + modifier + MathF.Abs(10f - (k * height / width));
    }
}
