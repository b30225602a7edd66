using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A tile in a slot that changes what it shows by turning over about its horizontal axis: the
/// old face turns away and the tile's other side, carrying the new text, turns in. At rest the
/// <see cref="Rest"/> face shows; while turning the <see cref="Effect"/> does.
/// </summary>
public sealed class FlipTile : Component
{
    /// <summary>
    /// The turn skips the few degrees around edge-on, so that no frame shows the tile as a flat bar.
    /// </summary>
    public const float SkippedHalfAngle = 18f;

    public SceneObject? Rest { get; private set; }

    /// <summary>The text at rest.</summary>
    public TextLabel? Text { get; private set; }

    /// <summary>The turning tile, shown only during a turn.</summary>
    public SceneObject? Effect { get; private set; }

    private SceneObject? front;
    private SceneObject? back;
    private TextLabel? frontText;
    private TextLabel? backText;
    private Tween? turn;

    /// <summary>Whether a turn is under way.</summary>
    public bool IsTurning => turn != null;

    /// <summary>The turn of the tile in degrees, 0 at rest; 90 would be edge-on.</summary>
    public float Angle { get; private set; }

    /// <summary>Builds the tile's faces; <paramref name="makeText"/> makes each face's text.</summary>
    public static FlipTile Create(SceneObject parent, string name, Vector2 position, Vector2 size, TileMaterial material, float radius, Func<SceneObject, string, TextLabel> makeText)
    {
        ArgumentNullException.ThrowIfNull(makeText);
        var obj = new SceneObject(name, parent);
        obj.Transform.Place(new Vector2(0.5f, 0.5f), position, size);
        FlipTile tile = obj.AddComponent<FlipTile>();

        tile.Rest = Face(obj, "Rest", material, radius);
        tile.Text = makeText(tile.Rest, "Text");

        tile.Effect = new SceneObject("Turning", obj);
        tile.Effect.Transform.Stretch();
        tile.front = Face(tile.Effect, "Front", material, radius);
        tile.frontText = makeText(tile.front, "Text");
        tile.back = Face(tile.Effect, "Back", material, radius);
        // The other side of the tile: turned over once more so that its text reads upright when the tile has turned.
        tile.back.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        tile.backText = makeText(tile.back, "Text");
        tile.Effect.SetActive(false);
        return tile;
    }

    private static SceneObject Face(SceneObject parent, string name, TileMaterial material, float radius)
    {
        var face = new SceneObject(name, parent);
        face.Transform.Stretch();
        Image image = face.AddComponent<Image>().Rounded(radius);
        image.OutlineWidth = 3f;
        material.ApplyTo(image);
        image.RaycastTarget = false;
        return face;
    }

    /// <summary>Shows <paramref name="text"/> at rest at once.</summary>
    public void Set(string text)
    {
        Finish();
        if (Text != null)
        {
            Text.Text = text;
        }
    }

    /// <summary>Turns from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>, then rests on the new text.</summary>
    public void Turn(string from, string to, float seconds)
    {
        turn?.Kill();
        if (frontText != null)
        {
            frontText.Text = from;
        }

        if (backText != null)
        {
            backText.Text = to;
        }

        if (Text != null)
        {
            Text.Text = to;
        }

        Rest?.SetActive(false);
        Effect?.SetActive(true);
        SetAngle(0f);
        turn = Tweens.Float(0f, 1f, seconds, p => SetAngle(AngleAt(p)), Finish).SetEase(Ease.InOutSine).SetOwner(SceneObject);
    }

    /// <summary>Ends a turn at once, resting on the new text.</summary>
    public void Finish()
    {
        turn?.Kill();
        turn = null;
        SetAngle(0f);
        Effect?.SetActive(false);
        Rest?.SetActive(true);
    }

    /// <summary>The angle at progress <paramref name="p"/> (0..1), leaving out the band around edge-on.</summary>
    public static float AngleAt(float p)
    {
        float open = 90f - SkippedHalfAngle;
        return p < 0.5f ? open * (p / 0.5f) : 180f - (open * ((1f - p) / 0.5f));
    }

    private void SetAngle(float degrees)
    {
        Angle = degrees;
        if (Effect != null)
        {
            Effect.Transform.LocalEulerAngles = new Vector3(degrees, 0f, 0f);
        }

        bool backShows = degrees >= 90f;
        front?.SetActive(!backShows);
        back?.SetActive(backShows);
    }
}
