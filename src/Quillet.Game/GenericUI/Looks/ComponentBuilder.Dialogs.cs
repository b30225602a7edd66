/*
 * Assembles the dialogs and the full-canvas or attention-drawing overlays, plus the results row.
 * Both dialogs start from DialogRoot, which makes the backdrop, the framed window and the pop-in
 * effect and hands back the inner panel on which they place their contents. A dialog is filled,
 * then initialised, then deactivated, so callers receive it hidden and must activate it to show
 * it. The other methods wire a component to the graphics it drives, and here too the fields and
 * final sizes must be in place before Setup.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

public static partial class ComponentBuilder
{
    private static readonly Vector2 CanvasSize = new(Geometry.CanvasWidth, Geometry.CanvasHeight);

    /// <summary>
    /// The confirmation dialog over a dimmed backdrop: header, a primary and a secondary button.
    /// Built hidden and initialised; this is also the scenes' dialog template.
    /// </summary>
    public static DialogBox DialogBox(SceneObject parent, string name = "DialogBox")
    {
        // The window is 860 by 560, but contents are placed from the centre of the inner panel,
        // which is 36 smaller both ways: 824 by 524.
        var root = DialogRoot(parent, name, new Vector2(860f, 560f), out var panel);
        var header = UIFactory.Text(panel, "Header", "Are you sure?", new Vector2(0f, 110f), new Vector2(760f, 240f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        header.Wrap = true;
        var dialog = root.AddComponent<DialogBox>();
        dialog.headerText = header;
        // Two buttons 340 wide, centred at 190 and -190, leave a gap of 40 and end at 360, inside
        // the panel's half width of 412.
        dialog.positiveButton = UIFactory.Button(panel, "Positive", "Yes", new Vector2(190f, -170f), new Vector2(340f, 130f), Theme.Amber, Theme.Ink);
        dialog.negativeButton = UIFactory.Button(panel, "Negative", "No", new Vector2(-190f, -170f), new Vector2(340f, 130f), Theme.WalnutLight, Theme.TextOnDark);
        dialog.Initialise();
        root.SetActive(false);
        return dialog;
    }

    /// <summary>The scenes' dialog template: a confirmation dialog under <paramref name="parent"/>.</summary>
    public static SceneObject DialogBoxTemplate(SceneObject parent) => DialogBox(parent).SceneObject;

    /// <summary>
    /// A dialog with header, info text, <paramref name="buttonLabels"/> stacked as buttons, an exit
    /// button, and an input field when <paramref name="withInput"/>. Built hidden and set up.
    /// </summary>
    public static SmartDialogBox SmartDialogBox(SceneObject parent, string name, string header, string info, bool withInput, params string[] buttonLabels)
    {
        ArgumentNullException.ThrowIfNull(buttonLabels);
        // Each button takes 150: its height of 120 and a gap of 30. The same 150 is subtracted
        // from y in the loop, so the two must change together.
        var buttonsHeight = buttonLabels.Length * 150f;
        // Grows the window to fit its contents: two buttons and an input give 420 + 300 + 170 =
        // 890.
        var height = 420f + buttonsHeight + (withInput ? 170f : 0f);
        var root = DialogRoot(parent, name, new Vector2(900f, height), out var panel);
        var top = height / 2f;
        var dialog = root.AddComponent<SmartDialogBox>();
        dialog.headerText = UIFactory.Text(panel, "Header", header, new Vector2(0f, top - 110f), new Vector2(700f, 120f), Theme.Header, Theme.Ink, Theme.DisplayFont);
        var infoText = UIFactory.Text(panel, "Info", info, new Vector2(0f, top - 260f), new Vector2(780f, 170f), Theme.Body, Theme.TextOnLightMuted);
        infoText.Wrap = true;
        dialog.infoText = infoText;
        // y is a cursor moving down the panel. In the 890 high dialog it starts at 55; the input
        // is centred at 35, the buttons at -155 and -305. The last button then ends at -365, 62
        // above the panel's lower edge, and that margin holds for any number of buttons from one
        // up.
        var y = top - 390f;
        if (withInput)
        {
            dialog.inputField = InputBox(panel, new Vector2(0f, y - 20f), new Vector2(700f, 120f));
            y -= 170f;
        }

        for (var i = 0; i < buttonLabels.Length; i++)
        {
            // The first label gets the accent colours of the main choice, so the order of the
            // labels matters to the look as well as the position.
            var colour = i == 0 ? Theme.Amber : Theme.WalnutLight;
            var textColour = i == 0 ? Theme.Ink : Theme.TextOnDark;
            var button = UIFactory.Button(panel, "Button" + i, buttonLabels[i], new Vector2(0f, y - 40f), new Vector2(640f, 120f), colour, textColour);
            var better = button.SceneObject.AddComponent<BetterButton>();
            better.button = button;
            // Added in label order, so an index into the dialog's buttons matches the index in
            // buttonLabels.
            dialog.buttons.Add(better);
            y -= 150f;
        }

        // Centred 20 below the window's top edge, so the round button rises 30 above the frame
        // near the right corner.
        var exit = UIFactory.Button(panel, "Exit", "×", new Vector2(380f, top - 20f), new Vector2(100f, 100f), Theme.Walnut, Theme.Cream);
        // Relies on UIFactory.Button putting an Image on the button's own object; without one this
        // line throws. The label below is treated as optional instead.
        exit.SceneObject.GetComponent<Image>()!.Shape = ImageShape.Circle;
        var exitLabel = exit.SceneObject.GetComponentInChildren<TextLabel>();
        if (exitLabel != null)
        {
            exitLabel.FontSize = Theme.Header;
        }

        dialog.exitButton = exit;
        dialog.Setup();
        root.SetActive(false);
        return dialog;
    }

    /// <summary>A pointer of attention: a circle around <paramref name="position"/> and a label band to its side.</summary>
    public static FocusPopUp FocusPopUp(SceneObject parent, string name, Vector2 position, float circleSize, string label)
    {
        var root = UIFactory.Box(parent, name, position, new Vector2(circleSize, circleSize));
        var bandWidth = 560f;
        var bandObj = new SceneObject("Band", root);
        // The pivot at the left middle keeps the left edge fixed, so a change of width grows the
        // band to the right. With a circle of 200 the band starts at 84, 16 inside the circle's
        // edge at 100.
        bandObj.Transform.Place(Centre, new Vector2(circleSize * 0.42f, 0f), new Vector2(bandWidth, 96f), new Vector2(0f, 0.5f));
        var band = bandObj.AddComponent<Image>().Rounded(50f);
        // The label shows only as far as the band has grown.
        bandObj.AddComponent<Mask>();
        band.Color = Theme.Amber;
        band.ShadowColor = Theme.Shadow;
        band.RaycastTarget = false;
        var text = UIFactory.Text(bandObj, "Label", label, Vector2.Zero, Vector2.Zero, Theme.Body, Theme.Ink, Theme.BodyStrongFont);
        // The label is created with no size and takes its width from the band, less the insets.
        // With wrapping off, a narrow band cuts the text instead of breaking it into lines.
        text.Transform.Stretch(30f, 30f, 0f, 0f);
        text.Wrap = false;
        var circle = UIFactory.Panel(root, "Circle", Vector2.Zero, new Vector2(circleSize, circleSize), Theme.Amber);
        circle.RaycastTarget = false;
        circle.Painter = new RingPainter(10f);
        var popUp = root.AddComponent<FocusPopUp>();
        popUp.backgroundImage = band;
        popUp.selectionCircle = circle;
        // Setup records the band's 560 and the full circle as the expanded sizes, then collapses
        // both and deactivates the object. Sizes set after this call would not become the shown
        // ones: a circle of 200 is remembered as 200 and starts at 100.
        popUp.Setup();
        return popUp;
    }

    /// <summary>A dimming overlay across the canvas, transparent until faded in.</summary>
    public static UIInfoView InfoView(SceneObject parent, string name = "InfoView")
    {
        var overlay = UIFactory.Panel(parent, name, Vector2.Zero, CanvasSize, Theme.Backdrop);
        overlay.Alpha = 0f;
        // Lets presses through to the controls underneath, even once the overlay has been faded
        // in.
        overlay.RaycastTarget = false;
        var view = overlay.SceneObject.AddComponent<UIInfoView>();
        view.overlayUIInfo = overlay;
        return view;
    }

    /// <summary>A blur of the screen behind it, across the canvas, transparent until its opacity is raised.</summary>
    public static ImageBlurPanel BlurPanel(SceneObject parent, string name = "BlurPanel")
    {
        var obj = UIFactory.Box(parent, name, Vector2.Zero, CanvasSize);
        var blur = obj.AddComponent<BlurPanel>();
        var panel = obj.AddComponent<ImageBlurPanel>();
        // The blur is handed over as a plain graphic; ImageBlurPanel recognises its type and sets
        // its opacity directly. Its Start then makes the blur transparent and stops it from taking
        // presses.
        panel.image = blur;
        return panel;
    }

    /// <summary>A results row: the word on the left, its score on the right, in a frame that marks it.</summary>
    public static ScoreItem ScoreRow(SceneObject parent, string name, Vector2 position, Vector2 size, string word, string score)
    {
        var border = UIFactory.Panel(parent, name, position, size, Color.White, Theme.RadiusSmall);
        // The inner panel is 4 smaller on each side, so the white panel beneath shows as a frame
        // of that width, which carries the row's mark.
        var inner = UIFactory.Panel(border.SceneObject, "Inner", Vector2.Zero, size - new Vector2(8f, 8f), Theme.TableRaised, Theme.RadiusSmall - 3f);
        inner.RaycastTarget = false;
        // Scales with the row within two limits: a height of 60 asks for 33. The lower limit is
        // applied last, so text in a very low row stays at Theme.Smallest even if it is taller
        // than the row.
        var fontSize = MathF.Max(Theme.Smallest, MathF.Min(Theme.Body, size.Y * 0.55f));
        var item = border.SceneObject.AddComponent<ScoreItem>();
        item.border = border;
        // In a row 1000 wide the word's box runs from -470 to 230 and the score's from 220 to 440.
        // Opposite alignments keep the two texts at the outer ends.
        item.wordText = UIFactory.Text(inner.SceneObject, "Word", word, new Vector2(-size.X * 0.12f, 0f), new Vector2(size.X * 0.7f, size.Y), fontSize, Theme.TextOnDark, Theme.BodyStrongFont, TextAlignment.MiddleLeft);
        item.scoreText = UIFactory.Text(inner.SceneObject, "Score", score, new Vector2(size.X * 0.33f, 0f), new Vector2(size.X * 0.22f, size.Y), fontSize, Theme.Amber, Theme.DisplayFont, TextAlignment.MiddleRight);
        item.markedColor = Theme.Amber;
        item.unmarkedColor = Theme.Rim.WithAlpha(0.35f);
        item.Setup();
        return item;
    }

    /// <summary>
    /// Builds the shared shell of a dialog. The root spans the canvas while the window has the
    /// given size; the out panel is the innermost cream area, to which callers add their contents
    /// so that these move with the window.
    /// </summary>
    private static SceneObject DialogRoot(SceneObject parent, string name, Vector2 size, out SceneObject panel)
    {
        var root = UIFactory.Box(parent, name, Vector2.Zero, CanvasSize);

        // The backdrop dims the screen and takes every press meant for what lies under the dialog.
        var backdrop = UIFactory.Panel(root, "Backdrop", Vector2.Zero, CanvasSize * 1.25f, Theme.Backdrop);
        var window = UIFactory.Box(root, "Window", Vector2.Zero, size);
        var body = UIFactory.Panel(window, "Body", new Vector2(0f, -16f), size, Theme.WalnutDark, Theme.RadiusLarge);
        body.ShadowColor = Theme.Shadow;
        body.ShadowOffset = new Vector2(0f, -20f);
        var frame = UIFactory.Panel(window, "Frame", Vector2.Zero, size, Theme.Walnut, Theme.RadiusLarge);
        frame.GradientBottom = Theme.WalnutLight;
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Rim;
        var inner = UIFactory.Panel(frame.SceneObject, "Panel", Vector2.Zero, size - new Vector2(36f, 36f), Theme.Cream, Theme.RadiusLarge - 10f);
        inner.GradientBottom = Theme.CreamShade;
        panel = inner.SceneObject;
        var pop = root.AddComponent<PopInEffect>();
        pop.backdrop = backdrop;
        // The effect gets the window rather than the root, so the backdrop and the window can be
        // animated independently.
        pop.panel = window;
        return root;
    }

    /// <summary>
    /// Makes a one-line input. The typed text and the placeholder fill the same area with the same
    /// insets, so the one appears where the other was.
    /// </summary>
    private static InputField InputBox(SceneObject parent, Vector2 position, Vector2 size)
    {
        var box = UIFactory.Panel(parent, "Input", position, size, Color.White, Theme.RadiusMedium);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        var text = UIFactory.Text(box.SceneObject, "Text", string.Empty, Vector2.Zero, size, Theme.Header, Theme.Ink, Theme.DisplayFont);
        text.Transform.Stretch(24f, 24f, 0f, 0f);
        text.Wrap = false;
        var placeholder = UIFactory.Text(box.SceneObject, "Placeholder", "Enter ID", Vector2.Zero, size, Theme.Body, Theme.TextOnLightMuted);
        placeholder.Transform.Stretch(24f, 24f, 0f, 0f);
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }
}
