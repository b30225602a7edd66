/*
 * Hit-tests each new press through the camera, colours the die it finds and names it in the label,
 * while keeping the world active only as long as this component is enabled.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Highlights the die under a press, found by a hit test through the camera (gallery demo).</summary>
public sealed class DicePicker : Component
{
    private SceneObject? world;
    private Camera? camera;
    private TextLabel? label;
    private Image? lastFace;

    public void Setup(SceneObject world, Camera camera, TextLabel label)
    {
        this.world = world;
        this.camera = camera;
        this.label = label;
        // OnEnable skips a world that is not yet set, so the current state is applied here.
        world.SetActive(SceneObject.ActiveInHierarchy);
    }

    public override void OnEnable() => world?.SetActive(true);

    public override void OnDisable()
    {
        if (world is { IsDestroyed: false })
        {
            world.SetActive(false);
        }
    }

    public override void Update()
    {
        if (camera == null || label == null || Input.PointerPhase != PointerPhase.Began || Host.Events.IsPointerOverUI)
        {
            return;
        }

        Collider? hit = Physics2D.Raycast(camera, Input.PointerPosition);
        // The previous die gets its normal colour back before the new result is handled, so at
        // most one stays highlighted, even when the press hits nothing.
        if (lastFace != null)
        {
            lastFace.Color = Theme.DiceFace;
        }

        if (hit == null)
        {
            label.Text = "Nothing picked";
            lastFace = null;
            return;
        }

        lastFace = hit.SceneObject.GetComponent<Image>();
        if (lastFace != null)
        {
            lastFace.Color = Theme.Found;
        }

        label.Text = "Picked " + hit.SceneObject.Name;
    }
}
