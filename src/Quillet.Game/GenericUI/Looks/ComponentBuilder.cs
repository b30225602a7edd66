using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Builds the interface components in the game's look: the parts each behaviour needs, laid out
/// and painted from <see cref="Theme"/>. Screens either use these or assign their own parts.
/// </summary>
public static partial class ComponentBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The wood tones of the tile bodies; a tile picks one at random, like grain in real wood.</summary>
    private static readonly (Color Top, Color Bottom)[] BodyTones =
    [
        (Color.FromHex("#5C381F"), Color.FromHex("#3E2413")),
        (Color.FromHex("#6B4226"), Color.FromHex("#472A17")),
        (Color.FromHex("#553521"), Color.FromHex("#382214")),
    ];

    /// <summary>A raised tile: a dark body under the face, offset by the tile depth, with a soft shadow.</summary>
    private static SceneObject TileBodies(SceneObject parent, Vector2 size, float radius)
    {
        var shadow = UIFactory.Panel(parent, "Shadow", new Vector2(0f, -Theme.TileDepth - 6f), size, Theme.Shadow, radius);
        shadow.RaycastTarget = false;
        var meshes = new SceneObject("Meshes", parent);
        meshes.Transform.Stretch();
        for (var i = 0; i < BodyTones.Length; i++)
        {
            var body = UIFactory.Panel(meshes, "Mesh" + i, new Vector2(0f, -Theme.TileDepth), size, BodyTones[i].Top, radius);
            body.GradientBottom = BodyTones[i].Bottom;
            body.RaycastTarget = false;
        }

        return meshes;
    }

    private static Image Face(SceneObject parent, string name, Vector2 size, float radius, TileMaterial material)
    {
        var face = UIFactory.Panel(parent, name, Vector2.Zero, size, Color.White, radius);
        face.OutlineWidth = 4f;
        material.ApplyTo(face);
        face.RaycastTarget = false;
        return face;
    }

    /// <summary>A button covering its parent, carrying a label; the pointer lands on its clear hit area.</summary>
    private static Button HitButton(SceneObject parent, string name, string text, float fontSize, Color textColor)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Stretch();
        var hit = obj.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = obj.AddComponent<Button>();
        var label = UIFactory.Text(obj, "Label", text, Vector2.Zero, Vector2.Zero, fontSize, textColor, Theme.DisplayFont);
        label.Transform.Stretch(12f, 12f, 6f, 6f);
        label.Wrap = false;
        return button;
    }

    private static float TileRadius(Vector2 size) => MathF.Min(Theme.RadiusLarge, MathF.Min(size.X, size.Y) * 0.22f);
}
