/*
 * Builds moving examples and leaves the motion to components: Shuttle slides the pucks, an
 * Animator flips the tile, Spin turns a panel and Pulse fades one. LetterCycler watches the same
 * Animator by state name and changes the tile's letter, so the names used here and there must
 * agree.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: tweens with eases, a tile flip played by an animator, a fade and a spin.</summary>
public sealed class MotionSection : IGallerySection
{
    public string Title => "Motion";

    public int Order => 35;

    public void Build(SceneObject area)
    {
        Ease[] eases = [Ease.OutQuad, Ease.InQuad, Ease.InOutCubic, Ease.OutBack];
        for (int i = 0; i < eases.Length; i++)
        {
            float y = 600f - (i * 130f);
            UIFactory.Panel(area, "Rail " + i, new Vector2(120f, y), new Vector2(640f, 12f), Theme.Walnut, 6f);
            UIFactory.Text(area, "Ease " + i, eases[i].ToString(), new Vector2(-380f, y), new Vector2(200f, 60f), Theme.Small, Theme.MutedText, FontFace.Body, TextAlignment.MiddleLeft);
            Image puck = UIFactory.Panel(area, "Puck " + i, new Vector2(-180f, y), new Vector2(90f, 90f), Theme.DiceFace, 18f);
            puck.ShadowColor = Color.FromHex("#B9AE98");
            puck.ShadowOffset = new Vector2(0f, -8f);
            Shuttle shuttle = puck.SceneObject.AddComponent<Shuttle>();
            // Shuttle reads its ease and end points when a run begins, the first time in Start, so
            // they are set here while the page is being built.
            shuttle.Ease = eases[i];
            shuttle.From = new Vector2(-180f, y);
            shuttle.To = new Vector2(420f, y);
        }

        Image tile = UIFactory.Panel(area, "FlipTile", new Vector2(-250f, -80f), new Vector2(260f, 260f), Theme.DiceFace, 46f);
        TextLabel letter = UIFactory.Text(tile.SceneObject, "Letter", "Q", Vector2.Zero, new Vector2(260f, 260f), 150f, Theme.Ink, FontFace.Display);
        Animator animator = tile.SceneObject.AddComponent<Animator>();
        animator.ControllerName = "GalleryFlip";
        // Turns the face from flat to edge-on with rising speed; halfway through, InQuad gives
        // 0.25 and the angle is 22.5°.
        animator.AddState("swap_start", 0.35f, n => tile.Transform.LocalEulerAngles = new Vector3(0f, 90f * Easing.Evaluate(Ease.InQuad, n), 0f));
        // Jumps from 90° to 270°, which is edge-on too, so the jump does not show and the back is
        // never seen. It then slows down to 360°, the same as lying flat; halfway through, OutQuad
        // gives 0.75 and the angle is 337.5°.
        animator.AddState("swap_end", 0.35f, n => tile.Transform.LocalEulerAngles = new Vector3(0f, 270f + (90f * Easing.Evaluate(Ease.OutQuad, n)), 0f));
        // Has no callback, so the tile stays as "swap_end" left it.
        animator.AddState("rest", 1.2f);
        animator.AddTransition("swap_start", "swap_end", exitTime: 1f);
        animator.AddTransition("swap_end", "rest", exitTime: 1f);
        animator.AddTransition("rest", "swap_start", exitTime: 1f);
        // The three transitions form a loop of 0.35 + 0.35 + 1.2 = 1.9 seconds. Starting at rest
        // shows the first letter before any flip.
        animator.DefaultState = "rest";
        tile.SceneObject.AddComponent<LetterCycler>().Setup(animator, letter);

        Image spinner = UIFactory.Panel(area, "Spinner", new Vector2(250f, -80f), new Vector2(220f, 220f), Theme.Amber, 40f);
        spinner.SceneObject.AddComponent<Spin>();
        UIFactory.Text(spinner.SceneObject, "Label", "W", Vector2.Zero, new Vector2(220f, 220f), 130f, Theme.Ink, FontFace.Display);

        Image pulse = UIFactory.Panel(area, "Pulse", new Vector2(0f, -420f), new Vector2(800f, 140f), Theme.Found, 40f);
        UIFactory.Text(pulse.SceneObject, "Label", "Word found!", Vector2.Zero, new Vector2(780f, 130f), Theme.ButtonText, Theme.Ink, FontFace.BodyBold);
        // Pulse gets or adds the canvas group itself in Start, so the label fades with the panel,
        // between alpha 1 and 0.25.
        pulse.SceneObject.AddComponent<Pulse>();
    }
}
