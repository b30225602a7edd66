/*
 * Builds a page of text samples from top to bottom: type sizes, coloured markup, a wrapped
 * paragraph, three alignments, and two labels made without UIFactory. Build only sets properties,
 * and the one sample that changes afterwards is driven by TypingLoop.
 */
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page: type sizes, both faces, rich text, alignment, wrapping and the two label kinds.</summary>
public sealed class TextSection : IGallerySection
{
    public string Title => "Text";

    public int Order => 20;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Title96", "Title 96", new Vector2(0f, 640f), new Vector2(1000f, 110f), Theme.Title, Theme.Amber, FontFace.Display);
        UIFactory.Text(area, "Header64", "Header 64 — League Spartan", new Vector2(0f, 530f), new Vector2(1000f, 80f), Theme.Header, Theme.TextOnDark, FontFace.Display);
        UIFactory.Text(area, "Button48", "Button 48 — Inter Semi Bold", new Vector2(0f, 450f), new Vector2(1000f, 60f), Theme.ButtonText, Theme.TextOnDark, FontFace.BodySemiBold);
        UIFactory.Text(area, "Body40", "Body 40 — Inter Regular", new Vector2(0f, 385f), new Vector2(1000f, 50f), Theme.Body, Theme.TextOnDark);
        UIFactory.Text(area, "Small32", "Small 32 — muted", new Vector2(0f, 330f), new Vector2(1000f, 40f), Theme.Small, Theme.MutedText);

        // The tags colour and embolden parts of one string, so a single label shows several
        // styles.
        UIFactory.Text(area, "Rich", "Found <color=#64ff64><b>QUILL</b></color> for <color=#fca311>12</color> points", new Vector2(0f, 250f), new Vector2(1000f, 60f), Theme.ButtonText, Theme.TextOnDark);

        Image panel = UIFactory.Panel(area, "Paper", new Vector2(0f, -20f), new Vector2(960f, 400f), Theme.Cream, 32f);
        TextLabel paragraph = UIFactory.Text(panel.SceneObject, "Wrapped", "Trace words through neighbouring dice before the sand runs out. Longer words score more; a letter multiplier doubles or triples its letter.", Vector2.Zero, new Vector2(880f, 340f), Theme.Body, Theme.Ink, FontFace.Body, TextAlignment.UpperLeft);
        // Ties the text to the paper with margins in place of a fixed box. With 40 at each side
        // and 30 above and below, a 960 by 400 panel leaves 880 by 340, the size passed above.
        paragraph.Transform.Stretch(40f, 40f, 30f, 30f);

        TextAlignment[] alignments = [TextAlignment.UpperLeft, TextAlignment.MiddleCenter, TextAlignment.LowerRight];
        for (int i = 0; i < alignments.Length; i++)
        {
            Image box = UIFactory.Panel(area, "Align " + i, new Vector2(-330f + (i * 330f), -340f), new Vector2(300f, 170f), Theme.Walnut, 20f);
            box.OutlineWidth = 4f;
            box.OutlineColor = Theme.Rim;
            // The text is the name of the alignment in use, so each box says what it shows.
            TextLabel t = UIFactory.Text(box.SceneObject, "Text", alignments[i].ToString(), Vector2.Zero, new Vector2(270f, 150f), Theme.Smallest, Theme.Cream, FontFace.Body, alignments[i]);
            // The margins decide the final size: 300 - 28 = 272 by 170 - 20 = 150.
            t.Transform.Stretch(14f, 14f, 10f, 10f);
        }

        // Label is added directly here, so its place, size, font and colour must all be set by
        // hand.
        Label fitted = new SceneObject("AutoSize", area).AddComponent<Label>();
        fitted.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(-250f, -520f), new Vector2(460f, 80f));
        fitted.Text = "This label shrinks to fit its box";
        fitted.AutoSize = true;
        // The size to shrink from: the sentence is too long for a 460-unit box at 64.
        fitted.FontSize = 64f;
        fitted.Color = Theme.Teal;
        fitted.Font = FontFace.BodyBold;

        Label typing = new SceneObject("Typing", area).AddComponent<Label>();
        typing.Transform.Place(new Vector2(0.5f, 0.5f), new Vector2(250f, -520f), new Vector2(460f, 80f));
        typing.Text = "Typed in, letter by letter";
        typing.FontSize = Theme.Small;
        typing.Color = Theme.TextOnDark;
        // TypingLoop looks for a Label on its own object, so it must be added to this one. It runs
        // a four-second cycle: the text is typed over the first 1.5 seconds, half of it showing at
        // 0.75, then stays whole until the cycle starts again with none.
        typing.SceneObject.AddComponent<TypingLoop>();
    }
}
