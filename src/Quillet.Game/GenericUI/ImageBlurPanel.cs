using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The blurred picture of the screen laid over it; the menu animates its opacity.</summary>
/// <remarks>The picture is usually a <see cref="BlurPanel"/>; any other graphic fades by its alpha.</remarks>
public sealed class ImageBlurPanel : Component
{
    public Graphic? image;

    public override void Start()
    {
        base.Start();
        SetOpacity(0f);
    }

    public void SetOpacity(float opacity)
    {
        if (image != null)
        {
            if (image is BlurPanel blur)
            {
                blur.SetOpacity(opacity);
            }
            else
            {
                image.Alpha = opacity;
            }

            // Only a visible blur stands between the player and the menu.
            image.RaycastTarget = opacity > 0f;
        }
    }
}
