/*
 * Builds the splash canvas and connects its graphics to a SplashScreen, which does the animating.
 * Build returns the card with its root inactive, so nothing appears until Show is called. Graphics
 * are laid out at their resting places, and Show moves or scales them to their starting state.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The splash card: the table, four dice spelling a word, the amber divider and the title.</summary>
public static class SplashScreenBuilder
{
    public const int SortOrder = 60;
    private static readonly Vector2 DieSize = new(190f, 190f);
    private static readonly string[] Letters = ["W", "O", "R", "D"];

    public static SplashScreen Build()
    {
        Canvas canvas = Canvas.Create("SplashCanvas", SortOrder);
        SceneObject root = canvas.SceneObject;
        SplashScreen splash = root.AddComponent<SplashScreen>();

        Image background = SceneBackdrop.Create(root);
        // Lets the backdrop catch taps over the splash; SplashScreen.Hide turns this off so the
        // menu can be used.
        background.RaycastTarget = true;
        splash.background = background;

        // Centres are 210 apart and dice 190 wide, which leaves gaps of 20. This array and Letters
        // must both cover the four loop steps.
        float[] xs = [-315f, -105f, 105f, 315f];
        var dice = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            dice[i] = Die(root, "Dice0" + (i + 1), new Vector2(xs[i], 260f), Letters[i]);
        }

        (splash.dice01, splash.dice02, splash.dice03, splash.dice04) = (dice[0], dice[1], dice[2], dice[3]);

        // Built at its full 640 width, since Show scales it between 0 and 1 of that.
        Image divider = UIFactory.Panel(root, "Divider", new Vector2(0f, 90f), new Vector2(640f, 6f), Theme.Amber, 3f);
        divider.RaycastTarget = false;
        splash.divider = divider;

        TextLabel title = UIFactory.Text(root, "Title", "QUILLET", new Vector2(0f, -40f), new Vector2(1000f, 200f), 170f, Theme.Cream, FontFace.Display);
        title.CharacterSpacing = 14f;
        title.Wrap = false;
        title.RaycastTarget = false;
        // Stays hidden until DropTitle activates it, so the lift in Show is not seen.
        title.SceneObject.SetActive(false);
        splash.text = title;

        TextLabel strap = UIFactory.Text(root, "Strapline", "WORDS  IN  A  BOX", new Vector2(0f, -170f), new Vector2(900f, 70f), Theme.Small, Theme.MutedText, FontFace.BodySemiBold);
        strap.CharacterSpacing = 8f;
        strap.RaycastTarget = false;
        splash.textRemove = strap.SceneObject;
        // Show activates this line straight away, before the title; Hide removes it once the title
        // has left.
        strap.SceneObject.SetActive(false);

        root.SetActive(false);
        return splash;
    }

    /// <summary>
    /// Makes one die face with its letter as a child, so the letter travels with the die when it
    /// swipes. The corner radius is a share of the die's width and follows any change to DieSize.
    /// </summary>
    private static Image Die(SceneObject parent, string name, Vector2 at, string letter)
    {
        float radius = DieSize.X * Theme.DiceCornerRatio;
        Image die = UIFactory.Panel(parent, name, at, DieSize, Theme.DiceFace, radius);
        die.GradientBottom = Theme.DiceEdge;
        die.ShadowColor = Color.FromHex("#8F8470");
        die.ShadowOffset = new Vector2(0f, -14f);
        die.OutlineWidth = 3f;
        die.OutlineColor = Theme.DiceEdge.Shade(0.85f);
        die.RaycastTarget = false;
        TextLabel glyph = UIFactory.Text(die.SceneObject, "Letter", letter, new Vector2(0f, 4f), DieSize, 120f, Theme.Ink, FontFace.Display);
        glyph.RaycastTarget = false;
        return die;
    }
}
