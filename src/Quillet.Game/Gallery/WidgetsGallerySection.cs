/*
 * Builds a page of working controls, with one private method for each block and Build placing
 * them. The blocks are independent except that the sound buttons read the volume slider, so the
 * slider is built first and passed on. Both lists are filled from static tables and then laid out
 * by a layout group, whose Rebuild is called after the last child is added. The mini board is
 * arranged by hand, and its trace and burst reuse the dice positions worked out in the same
 * method.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Gallery page of the richer controls and effects: a volume slider, a seed-code field, a
/// scrolling word list in a grid behind a mask, sound buttons in a vertical layout, and a small
/// board with the amber trace line, a particle burst and a blur panel over half of it.
/// </summary>
public sealed class WidgetsGallerySection : IGallerySection
{
    /// <summary>
    /// The score shown beside a word is its length less two, so a word needs at least three letters
    /// to score above zero.
    /// </summary>
    private static readonly string[] Words =
    [
        "QUILL", "TRACE", "DICE", "BOARD", "LETTER", "WORD", "SCORE", "TIMER", "ROUND", "CLOCK",
        "BLUR", "SLIDE", "AMBER", "TEAL", "WALNUT", "CREAM", "INK", "QUIET", "TILES", "SPARK",
    ];

    /// <summary>
    /// Each row becomes one button. Factor scales that clip's loudness before the slider's volume
    /// is applied.
    /// </summary>
    private static readonly (string Label, string Effect, string Clip, float Factor)[] Sounds =
    [
        ("Drum", "WordFoundAudioEffect", ClipNames.DrumHit02, 0.55f),
        ("Impact", "ImpactAudioEffect", ClipNames.Impact06, 1f),
        ("Click", "ButtonClickAudioEffect", ClipNames.ButtonClick01, 0.9f),
        ("Flip", "ItemAudioEffect", ClipNames.FlipShort01, 0.65f),
        ("Shuffle", "ShuffleDiceAudioEffect", ClipNames.DiceInBox02, 1f),
        ("Victory", "VictoryAudioEffect", ClipNames.Victory02, 1f),
    ];

    public string Title => "Widgets";

    public int Order => 45;

    public void Build(SceneObject area)
    {
        Slider volume = BuildSlider(area, new Vector2(0f, 640f));
        BuildInputField(area, new Vector2(0f, 470f));
        BuildWordList(area, new Vector2(-250f, 100f));
        BuildSoundButtons(area, new Vector2(250f, 100f), volume);
        BuildBoard(area, new Vector2(0f, -465f));
    }

    /// <summary>
    /// Builds the track, its fill and its handle, then joins them with a Slider on the track.
    /// Returns the slider so that other controls can read its value.
    /// </summary>
    private static Slider BuildSlider(SceneObject area, Vector2 at)
    {
        UIFactory.Text(area, "VolumeLabel", "Volume", at + new Vector2(-400f, 0f), new Vector2(200f, 80f), Theme.Body, Theme.TextOnDark, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        Image track = UIFactory.Panel(area, "VolumeSlider", at + new Vector2(40f, 0f), new Vector2(560f, 28f), Theme.TableEdge, 14f);
        track.OutlineWidth = 3f;
        track.OutlineColor = Theme.Rim.WithAlpha(0.6f);
        var fillObj = new SceneObject("Fill", track.SceneObject);
        Image fill = fillObj.AddComponent<Image>().Rounded(14f);
        fill.Color = Theme.Amber;
        // The fill and the knob ignore the pointer, so presses fall to the strip or the track
        // behind them.
        fill.RaycastTarget = false;
        var handleArea = new SceneObject("Handle", track.SceneObject);
        Image knob = UIFactory.Panel(handleArea, "Knob", Vector2.Zero, new Vector2(64f, 64f), Theme.Cream);
        knob.Shape = ImageShape.Circle;
        knob.ShadowColor = Theme.Ink.WithAlpha(0.5f);
        knob.ShadowOffset = new Vector2(0f, -5f);
        knob.RaycastTarget = false;
        // The handle object is an empty holder as wide as the knob. The knob is its child, so it
        // goes wherever the slider moves the holder.
        handleArea.Transform.SizeDelta = new Vector2(64f, 0f);

        // A taller invisible strip so the thin track is easy to grab.
        Image grab = UIFactory.Panel(track.SceneObject, "Grab", Vector2.Zero, new Vector2(600f, 90f), Color.Clear);
        // Put behind the fill and the knob. The strip is 90 units high against the track's 28 and
        // reaches 20 units past each end.
        grab.SceneObject.Transform.SetAsFirstSibling();

        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillObj.Transform;
        slider.HandleRect = handleArea.Transform;
        TextLabel value = UIFactory.Text(area, "VolumeValue", "", at + new Vector2(420f, 0f), new Vector2(140f, 80f), Theme.Body, Theme.Amber, FontFace.BodyBold, TextAlignment.MiddleRight);
        slider.OnValueChanged.AddListener(v => value.Text = Percent(v));
        slider.Value = 0.8f;
        // Writes the first text directly, so the label is right whether or not setting the value
        // called the listener.
        value.Text = Percent(slider.Value);
        return slider;
    }

    /// <summary>
    /// Builds the box that carries the InputField and two texts of equal size in the same place,
    /// one for what is typed and one for the hint. Neither text takes the pointer, so a press
    /// anywhere on the box reaches the field.
    /// </summary>
    private static void BuildInputField(SceneObject area, Vector2 at)
    {
        UIFactory.Text(area, "SeedLabel", "Seed", at + new Vector2(-400f, 0f), new Vector2(200f, 80f), Theme.Body, Theme.TextOnDark, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
        Image box = UIFactory.Panel(area, "SeedField", at + new Vector2(90f, 0f), new Vector2(660f, 110f), Theme.Cream, 24f);
        box.OutlineWidth = 4f;
        box.OutlineColor = Theme.Rim;
        InputField field = box.SceneObject.AddComponent<InputField>();
        TextLabel text = UIFactory.Text(box.SceneObject, "Text", "", Vector2.Zero, new Vector2(600f, 90f), Theme.Header, Theme.Ink, FontFace.Display, TextAlignment.MiddleCenter);
        text.CharacterSpacing = 6f;
        text.RaycastTarget = false;
        TextLabel placeholder = UIFactory.Text(box.SceneObject, "Placeholder", "8-digit seed code", Vector2.Zero, new Vector2(600f, 90f), Theme.Body, Theme.MutedText, FontFace.Body, TextAlignment.MiddleCenter);
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 8;
        field.ContentType = InputContentType.IntegerNumber;
        // Set last, once the text component, limit and content type are in place. The sample has
        // exactly the eight digits the limit allows.
        field.Text = "12260417";
    }

    /// <summary>
    /// Nests a frame, a masked window and a content object that scrolls inside the window. The
    /// header belongs to the frame, so it stays put while the words move.
    /// </summary>
    private static void BuildWordList(SceneObject area, Vector2 at)
    {
        Image frame = UIFactory.Panel(area, "WordListFrame", at, new Vector2(480f, 560f), Theme.Walnut, 30f);
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Rim;
        UIFactory.Text(frame.SceneObject, "Header", "Found words", new Vector2(0f, 235f), new Vector2(440f, 70f), Theme.Body, Theme.Cream, FontFace.BodyBold);

        Image window = UIFactory.Panel(frame.SceneObject, "WordList", new Vector2(0f, -30f), new Vector2(440f, 450f), Theme.Cream.WithAlpha(0.08f), 18f);
        window.SceneObject.AddComponent<Mask>();
        ScrollView scroll = window.SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("Content", window.SceneObject);
        content.Transform.AnchorMin = new Vector2(0f, 1f);
        content.Transform.AnchorMax = new Vector2(1f, 1f);
        // The height of 100 is only a start, since the grid fits it to the rows.
        content.Transform.SizeDelta = new Vector2(0f, 100f);
        GridLayoutGroup grid = content.AddComponent<GridLayoutGroup>();
        // Two columns fill the width exactly: 204 + 8 + 204 + 24 of padding = 440, the window's
        // width. A wider cell, gap or padding would leave room for one column only.
        grid.CellSize = new Vector2(204f, 64f);
        grid.Spacing = new Vector2(8f, 8f);
        grid.Padding = new LayoutPadding(12f, 12f, 12f, 12f);
        grid.FitContentHeight = true;
        for (int i = 0; i < Words.Length; i++)
        {
            string word = Words[i];
            // Placed at zero because the grid sets each cell's position. Every third word, from
            // the first, gets the Found colour.
            Image row = UIFactory.Panel(content, "Word " + word, Vector2.Zero, grid.CellSize, i % 3 == 0 ? Theme.Found.WithAlpha(0.85f) : Theme.Cream, 14f);
            UIFactory.Text(row.SceneObject, "Word", word, new Vector2(-22f, 0f), new Vector2(150f, 60f), Theme.Small, Theme.Ink, FontFace.BodySemiBold, TextAlignment.MiddleLeft);
            UIFactory.Text(row.SceneObject, "Score", (word.Length - 2).ToString(CultureInfo.InvariantCulture), new Vector2(78f, 0f), new Vector2(40f, 60f), Theme.Small, Theme.Walnut, FontFace.BodyBold, TextAlignment.MiddleRight);
        }

        scroll.Content = content.Transform;
        // Must follow the loop so that all the cells are counted. Twenty words make ten rows, 640
        // + 72 + 24 = 736 units high, which is more than the 450-unit window and so can scroll.
        grid.Rebuild();
    }

    /// <summary>
    /// Stacks one button for each entry in Sounds. Six buttons need 6 * 62 + 5 * 10 + 12 = 434 of
    /// the column's 450 units, so a seventh would not fit at this size.
    /// </summary>
    private static void BuildSoundButtons(SceneObject area, Vector2 at, Slider volume)
    {
        Image frame = UIFactory.Panel(area, "SoundsFrame", at, new Vector2(480f, 560f), Theme.Walnut, 30f);
        frame.OutlineWidth = 5f;
        frame.OutlineColor = Theme.Rim;
        UIFactory.Text(frame.SceneObject, "Header", "Sounds", new Vector2(0f, 235f), new Vector2(440f, 70f), Theme.Body, Theme.Cream, FontFace.BodyBold);
        SceneObject column = UIFactory.Box(frame.SceneObject, "SoundButtons", new Vector2(0f, -30f), new Vector2(440f, 450f));
        VerticalLayoutGroup layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new LayoutPadding(10f, 10f, 6f, 6f);
        foreach ((string label, string effect, string clip, float factor) in Sounds)
        {
            Button button = UIFactory.Button(column, label + "Sound", label, Vector2.Zero, new Vector2(420f, 62f), Theme.Teal, Theme.Cream, () =>
                AudioManager.Instance.PlayAudioEffect(effect, SoundLibrary.Get(clip), null, factor * volume.Value));
            button.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = Theme.Body;
        }

        layout.Rebuild();
    }

    /// <summary>
    /// Lays out sixteen dice on the left and a blurred group on the right, then draws the trace and
    /// places the burst from the dice centres.
    /// </summary>
    private static void BuildBoard(SceneObject area, Vector2 at)
    {
        Image box = UIFactory.Panel(area, "MiniBoard", at, new Vector2(1000f, 510f), Theme.Walnut, 36f);
        box.GradientBottom = Theme.Walnut.Shade(0.75f);
        box.OutlineWidth = 6f;
        box.OutlineColor = Theme.Rim;
        // Read row by row from the top left, so it must hold at least sixteen letters: QUIL, TERS,
        // DICE, WORD.
        string letters = "QUILTERSDICEWORD";
        const float Cell = 112f;
        var centres = new Vector2[16];
        for (int i = 0; i < 16; i++)
        {
            int col = i % 4, row = i / 4;
            // Centres the grid on zero, and the next line moves it 170 to the left to make room
            // for the blur. Die 6 is in column 2, row 1, so it ends at (56 - 170, 56) = (-114,
            // 56).
            Vector2 p = new((col - 1.5f) * Cell, (1.5f - row) * Cell);
            p += new Vector2(-170f, 0f);
            centres[i] = p;
            Image die = UIFactory.Panel(box.SceneObject, "Die " + i, p, new Vector2(100f, 100f), Theme.DiceFace, 18f);
            die.GradientBottom = Theme.DiceFace.Shade(0.86f);
            die.ShadowColor = Theme.Ink.WithAlpha(0.45f);
            die.ShadowOffset = new Vector2(0f, -6f);
            die.RaycastTarget = false;
            TextLabel letter = UIFactory.Text(die.SceneObject, "Letter", letters[i].ToString(), new Vector2(0f, -2f), new Vector2(100f, 100f), Theme.Header, Theme.Ink, FontFace.Display);
            letter.RaycastTarget = false;
        }

        // The trace of "QUILT" … through the dice, in the game's amber at 70 %.
        var traceObj = new SceneObject("Trace", box.SceneObject);
        LineRenderer trace = traceObj.AddComponent<LineRenderer>();
        trace.Color = Theme.Amber.WithAlpha(0.7f);
        trace.Width = 34f;
        // Die numbers in the order the line visits them: Q, U, I, R, E, I, R. Each die touches the
        // one before it, the last step being diagonal.
        trace.SetPositions(new[] { 0, 1, 2, 6, 5, 9, 14 }.Select(i => centres[i]));

        var burstObj = new SceneObject("Burst", box.SceneObject);
        // Die 14 is the last on the trace, so the burst sits at the line's end; change both
        // together.
        burstObj.Transform.LocalPosition = new Vector3(centres[14], 0f);
        ParticleBurst burst = burstObj.AddComponent<ParticleBurst>();
        burstObj.AddComponent<BurstLoop>().Burst = burst;

        // The right half of the board seen through the blur panel, as behind an open overlay.
        Image side = UIFactory.Panel(box.SceneObject, "BlurDemo", new Vector2(320f, 0f), new Vector2(330f, 450f), Theme.Cream.WithAlpha(0.06f), 24f);
        side.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            Image chip = UIFactory.Panel(side.SceneObject, "Chip " + i, new Vector2(0f, 135f - (i * 135f)), new Vector2(250f, 100f), i == 1 ? Theme.Amber : Theme.Teal, 26f);
            chip.RaycastTarget = false;
            // The product is worked out before the text is joined on, which gives 40, 80 and 120
            // pts.
            UIFactory.Text(chip.SceneObject, "Label", (i + 1) * 40 + " pts", Vector2.Zero, new Vector2(240f, 100f), Theme.Body, i == 1 ? Theme.Ink : Theme.Cream, FontFace.BodyBold).RaycastTarget = false;
        }

        // Created after the chips' panel and under the same parent, so that it lies over them.
        var blurObj = new SceneObject("BlurPanel", box.SceneObject);
        blurObj.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(320f, 0f), new Vector2(330f, 450f));
        BlurPanel blur = blurObj.AddComponent<BlurPanel>();
        blur.RaycastTarget = false;
        blur.Opacity = 1f;
        UIFactory.Text(blurObj, "Caption", "blurred", new Vector2(0f, -195f), new Vector2(300f, 60f), Theme.Small, Theme.TextOnDark, FontFace.BodySemiBold).RaycastTarget = false;
    }

    /// <summary>
    /// Rounds to the nearest whole number, with exact halves going to the even one: 0.996 gives
    /// 100% and 0.125 gives 12%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
