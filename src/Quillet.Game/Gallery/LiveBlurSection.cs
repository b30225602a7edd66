/*
 * Builds a stage of moving objects with a blur panel over its middle, then a button that switches
 * the panel's mode. Shuttle moves the chips and Spin turns the dial on their own once the page
 * runs, so Build only sets their values. The blur starts live, and the button's first caption
 * relies on that. BlurStats is given the blur and the text line below the stage.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: a live blur over moving chips and a turning dial, switchable to a one-time capture.</summary>
public sealed class LiveBlurSection : IGallerySection
{
    public string Title => "Live blur";

    public int Order => 47;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Hint", "The panel re-blurs what moves under it, at most 15 times a second", new Vector2(0f, 640f), new Vector2(960f, 60f), Theme.Body, Theme.MutedText);

        Image stage = UIFactory.Panel(area, "Stage", new Vector2(0f, 80f), new Vector2(900f, 900f), Theme.Walnut, 40f);
        stage.OutlineWidth = 8f;
        stage.OutlineColor = Theme.Rim;
        stage.RaycastTarget = false;
        Color[] colors = [Theme.Amber, Theme.Teal, Theme.Cream, Theme.Found];
        for (int i = 0; i < 4; i++)
        {
            // Rows sit at y = 300, 100, -100 and -300.
            float y = 300f - (i * 200f);
            Image chip = UIFactory.Panel(stage.SceneObject, "Chip " + i, new Vector2(-300f, y), new Vector2(200f, 120f), colors[i], 30f);
            chip.RaycastTarget = false;
            UIFactory.Text(chip.SceneObject, "Label", ((i + 1) * 25).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(200f, 120f), Theme.Header, Theme.Ink, FontFace.Display).RaycastTarget = false;
            Shuttle shuttle = chip.SceneObject.AddComponent<Shuttle>();
            // Each row travels 40 units less at both ends. The first runs between -300 and 300,
            // past the blur's side edges at ±280. The last runs between -180 and 180, and with
            // half its width of 100 it just reaches those edges.
            shuttle.From = new Vector2(-300f + (i * 40f), y);
            shuttle.To = new Vector2(300f - (i * 40f), y);
            shuttle.Ease = Ease.InOutSine;
        }

        // Half the dial's length is 260, so it stays inside the 560-unit blur at every angle. At
        // 60 degrees a second, a full turn takes six seconds.
        Image dial = UIFactory.Panel(stage.SceneObject, "Dial", Vector2.Zero, new Vector2(520f, 40f), Theme.Ink.WithAlpha(0.8f), 20f);
        dial.RaycastTarget = false;
        dial.SceneObject.AddComponent<Spin>().DegreesPerSecond = 60f;

        // Made after the chips and the dial as a child of the same stage, so that it lies over
        // them.
        var blurObj = new SceneObject("LiveBlur", stage.SceneObject);
        blurObj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(560f, 560f));
        BlurPanel blur = blurObj.AddComponent<BlurPanel>();
        blur.RaycastTarget = false;
        blur.Opacity = 1f;
        blur.Mode = BlurMode.Live;
        UIFactory.Text(blurObj, "Caption", "live blur", new Vector2(0f, -240f), new Vector2(500f, 60f), Theme.Small, Theme.TextOnDark, FontFace.BodySemiBold).RaycastTarget = false;

        TextLabel stats = UIFactory.Text(area, "Refreshes", string.Empty, new Vector2(0f, -480f), new Vector2(960f, 60f), Theme.Body, Theme.TextOnDark);
        Button toggle = UIFactory.Button(area, "ModeButton", "Capture once", new Vector2(0f, -590f), new Vector2(420f, 110f), Theme.Amber, Theme.Ink);
        toggle.OnClick.AddListener(() =>
        {
            blur.Mode = blur.Mode == BlurMode.Live ? BlurMode.Captured : BlurMode.Live;
            blur.Recapture();
            // The caption names what the next press will do, not the current mode, so it is worked
            // out after the mode has changed.
            toggle.SceneObject.GetComponentInChildren<TextLabel>()!.Text = blur.Mode == BlurMode.Live ? "Capture once" : "Blur live";
        });
        area.AddComponent<BlurStats>().Setup(blur, stats);
    }
}
