using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The evening-blue table behind every scene: ink blue with a soft vignette towards the edges.</summary>
public static class SceneBackdrop
{
    private static Texture? vignette;

    /// <summary>The table texture (painted once per run).</summary>
    public static Texture Texture => vignette ??= Texture.Generate(216, 384, (x, y) =>
    {
        float u = (x / 215f) - 0.5f;
        float v = (y / 383f) - 0.42f;
        float d = MathF.Sqrt((u * u * 2.2f) + (v * v * 0.9f));
        float t = Math.Clamp((d - 0.18f) / 0.55f, 0f, 1f);
        t = t * t * (3 - (2 * t));
        return Color.Lerp(Theme.Table.Shade(1.12f), Theme.TableEdge, t);
    });

    /// <summary>A full-canvas image of the table under <paramref name="parent"/> (or at the scene root).</summary>
    public static Image Create(SceneObject? parent)
    {
        var obj = new SceneObject("Backdrop", parent);
        obj.Transform.Size = new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight);
        if (parent != null)
        {
            obj.Transform.Stretch();
        }

        Image image = obj.AddComponent<Image>();
        image.Texture = Texture;
        image.RaycastTarget = false;
        return image;
    }
}
