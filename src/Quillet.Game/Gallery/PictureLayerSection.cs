/*
 * Builds the same overlapping group twice through Group and halves the opacity of each in a
 * different way, so that any difference between the two comes from the fading alone.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: a group faded by a canvas group beside one drawn into a picture and faded as one layer.</summary>
public sealed class PictureLayerSection : IGallerySection
{
    public string Title => "Picture layer";

    public int Order => 48;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Hint", "Both groups at half opacity: the left fades piece by piece, the right as one picture", new Vector2(0f, 600f), new Vector2(960f, 120f), Theme.Body, Theme.MutedText).Wrap = true;

        SceneObject left = Group(area, "GroupFaded", new Vector2(-250f, 150f));
        // Each piece is blended at half strength by itself, so lower pieces show through upper
        // ones. Where the circles overlap, teal gives 50 %, amber 25 % and the card 12.5 %.
        left.AddComponent<CanvasGroup>().Alpha = 0.5f;
        UIFactory.Text(area, "LeftCaption", "canvas group", new Vector2(-250f, -200f), new Vector2(440f, 60f), Theme.Body, Theme.TextOnDark);

        SceneObject right = Group(area, "GroupLayer", new Vector2(250f, 150f));
        // The pieces are first drawn together at full strength and the result is then halved, so
        // the overlap shows teal at 50 % and no amber.
        right.AddComponent<PictureLayer>().Alpha = 0.5f;
        UIFactory.Text(area, "RightCaption", "picture layer", new Vector2(250f, -200f), new Vector2(440f, 60f), Theme.Body, Theme.TextOnDark);
    }

    /// <summary>
    /// Returns the group at full opacity; the caller adds the component that fades it. The circles'
    /// centres are about 128 units apart and each is 220 wide, so they overlap in the middle, under
    /// the letter.
    /// </summary>
    private static SceneObject Group(SceneObject area, string name, Vector2 at)
    {
        SceneObject group = UIFactory.Box(area, name, at, new Vector2(440f, 440f));
        Image back = UIFactory.Panel(group, "Card", Vector2.Zero, new Vector2(400f, 400f), Theme.Cream, 40f);
        back.RaycastTarget = false;
        Image a = UIFactory.Panel(group, "Amber", new Vector2(-50f, 40f), new Vector2(220f, 220f), Theme.Amber, 110f);
        a.Shape = ImageShape.Circle;
        a.RaycastTarget = false;
        Image b = UIFactory.Panel(group, "Teal", new Vector2(50f, -40f), new Vector2(220f, 220f), Theme.Teal, 110f);
        b.Shape = ImageShape.Circle;
        b.RaycastTarget = false;
        UIFactory.Text(group, "Letter", "Q", Vector2.Zero, new Vector2(200f, 200f), 150f, Theme.Ink, FontFace.Display).RaycastTarget = false;
        return group;
    }
}
