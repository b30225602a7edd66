using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// A row of three dice in one skin, drawn with the board's own face, shading and letter colour,
/// so the shop shows the dice the game will deal. Dimming fades them all together.
/// </summary>
public sealed class DicePreview : Component
{
    public List<Graphic> graphics = [];

    /// <summary>The letters each skin's row spells.</summary>
    public static string WordFor(ItemHelpers.ItemIdentifier identifier) => identifier switch
    {
        ItemHelpers.ItemIdentifier.diceSpace => "SKY",
        ItemHelpers.ItemIdentifier.diceMetal => "ORE",
        ItemHelpers.ItemIdentifier.diceRoughWood => "OAK",
        ItemHelpers.ItemIdentifier.diceNight => "OWL",
        _ => "FUN",
    };

    /// <summary>Three dice of <paramref name="skin"/> side by side, each <paramref name="dieSize"/> wide, centred at <paramref name="position"/>.</summary>
    public static DicePreview Build(SceneObject parent, string name, int skin, string letters, Vector2 position, float dieSize)
    {
        ArgumentNullException.ThrowIfNull(letters);
        var root = UIFactory.Box(parent, name, position, new Vector2(dieSize * 3.2f, dieSize));
        DicePreview preview = root.AddComponent<DicePreview>();
        Color letterColour = FromRgb(DiceSkins.LetterColour(skin));
        for (int i = 0; i < 3; i++)
        {
            // A slight turn per die, as dice lie in a real box.
            float turn = (i - 1) * -5f;
            var die = UIFactory.Box(root, "Die" + i, new Vector2((i - 1) * dieSize * 1.06f, i == 1 ? dieSize * 0.04f : 0f), new Vector2(dieSize, dieSize));
            die.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            preview.graphics.Add(Picture(die, "Face", DiceTextures.Face(skin)));
            preview.graphics.Add(Picture(die, "Shading", DiceTextures.Shading));
            TextLabel letter = UIFactory.Text(die, "Letter", i < letters.Length ? letters[i].ToString() : string.Empty, Vector2.Zero, new Vector2(dieSize, dieSize), dieSize * 0.58f, letterColour, FontFace.Display);
            letter.RaycastTarget = false;
            letter.Wrap = false;
            letter.RichText = false;
            preview.graphics.Add(letter);
        }

        return preview;
    }

    /// <summary>Every die at <paramref name="alpha"/>.</summary>
    public void SetAlpha(float alpha)
    {
        foreach (Graphic graphic in graphics)
        {
            graphic.Alpha = alpha;
        }
    }

    private static Image Picture(SceneObject die, string name, Texture texture)
    {
        var obj = new SceneObject(name, die);
        obj.Transform.Stretch();
        Image image = obj.AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    private static Color FromRgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
