using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The model of a die in one skin: builds the die's objects (face, shading, highlight, the two
/// letter holders, the multiplier label, the burst and the collider) around a <see cref="PhysicalLetter"/>.
/// </summary>
public sealed class DiceTemplate
{
    /// <summary>Side of a die's picture in its own units, before the board's die scale.</summary>
    public const float DieSize = 260f;

    /// <summary>Side of the die's body inside its picture (the picture's margin holds the shadow).</summary>
    public const float DieBodySize = DieSize * (1 - (2 * DiceArt.Margin));

    /// <summary>Where the multiplier badge's centre sits, right and up from the die's centre, as a share of its side.</summary>
    public const float MultiplierOffset = 0.27f;

    /// <summary>The multiplier badge's diameter as a share of the die's side.</summary>
    public const float MultiplierSize = 0.26f;

    /// <summary>Font size of a letter at unit scale.</summary>
    public const float LetterFontSize = 150f;

    public DiceTemplate(int skin)
    {
        Skin = DiceSkins.Normalise(skin);
    }

    public int Skin { get; }

    /// <summary>A new die under <paramref name="parent"/>.</summary>
    public PhysicalLetter Instantiate(SceneObject parent)
    {
        var die = new SceneObject("Die", parent);
        die.Transform.Size = new Vector2(DieSize, DieSize);

        // Everything drawn sits under one body, so the pop-in can scale it without touching the
        // die's own scale, which the selection effect owns.
        var body = new SceneObject("Body", die);
        body.Transform.Size = new Vector2(DieSize, DieSize);

        Image face = AddImage(body, "LetterImage", DiceTextures.Face(Skin));
        Image shading = AddImage(body, "Shading", DiceTextures.Shading);
        Image highlight = AddImage(body, "Highlight", DiceTextures.Highlight);
        // The selection tint: amber, shown at the highlight alpha while a die is in the trace.
        highlight.Color = Color.FromHex("#FCA311").WithAlpha(0f);

        Color letterColour = FromRgb(DiceSkins.LetterColour(Skin));
        var holder = new SceneObject("LetterHolder", body);
        holder.Transform.Size = new Vector2(DieSize, DieSize);
        TextLabel plain = AddLetterText(holder, "LetterContainer", letterColour);
        TextLabel underlined = AddLetterText(holder, "UnderlinedLetterContainer", letterColour);
        var underline = new SceneObject("Underline", underlined.SceneObject);
        underline.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -DieSize * 0.27f), new Vector2(DieSize * 0.36f, DieSize * 0.045f));
        Image bar = underline.AddComponent<Image>().Rounded(DieSize * 0.02f);
        bar.Color = letterColour;
        bar.RaycastTarget = false;

        // The ring says "in the trace" or "just judged" on every face colour; the tint alone cannot on dark faces.
        var ringObject = new SceneObject("Ring", body);
        ringObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(DieBodySize, DieBodySize));
        Image ring = ringObject.AddComponent<Image>();
        ring.Painter = new DieRingPainter { CornerRadius = DieBodySize * DiceArt.CornerRadius };
        ring.Color = Color.Clear;
        ring.RaycastTarget = false;

        // The multiplier: a number on a round badge, readable on every face.
        var multiplierObject = new SceneObject("Multiplier", plain.SceneObject);
        multiplierObject.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(DieSize * MultiplierOffset, DieSize * MultiplierOffset), new Vector2(DieSize * MultiplierSize, DieSize * MultiplierSize));
        Image badge = multiplierObject.AddComponent<Image>();
        badge.Shape = ImageShape.Circle;
        badge.Color = FromRgb(DiceSkins.MultiplierBadgeColour(Skin));
        badge.RaycastTarget = false;
        badge.Enabled = false;
        TextLabel multiplier = multiplierObject.AddComponent<TextLabel>();
        multiplier.Font = FontFace.Display;
        multiplier.FontSize = DieSize * 0.2f;
        multiplier.Alignment = TextAlignment.MiddleCenter;
        multiplier.Color = FromRgb(DiceSkins.MultiplierColour(Skin));
        multiplier.Wrap = false;
        multiplier.RichText = false;
        multiplier.RaycastTarget = false;

        var explosion = new SceneObject("LetterExplosion", die);
        var burst = explosion.AddComponent<DieBurst>();

        CircleCollider collider = die.AddComponent<CircleCollider>();
        // Smaller than the die so that a diagonal slide does not clip the corner dice.
        collider.Radius = DieSize * 0.36f;
        die.AddComponent<ObjectLink>().obj = die;

        PhysicalLetter letter = die.AddComponent<PhysicalLetter>();
        letter.letterContainer = plain;
        letter.underlinedLetterContainer = underlined;
        letter.multiplierText = multiplier;
        letter.letterImage = face;
        letter.letterImageShading = shading;
        letter.highlightLetterImage = highlight;
        letter.highlightRing = ring;
        letter.multiplierBadge = badge;
        letter.letterExplosion = burst;
        letter.body = body.Transform;
        letter.letterHolder = holder.Transform;
        return letter;
    }

    private static Image AddImage(SceneObject parent, string name, Texture texture)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Stretch();
        Image image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel AddLetterText(SceneObject parent, string name, Color colour)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Stretch();
        TextLabel text = obj.AddComponent<TextLabel>();
        text.Font = FontFace.Display;
        text.FontSize = LetterFontSize;
        text.Color = colour;
        text.Wrap = false;
        text.RichText = false;
        text.RaycastTarget = false;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }

    private static Color FromRgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
