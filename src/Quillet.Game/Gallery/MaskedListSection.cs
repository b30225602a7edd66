/*
 * Builds a frame holding a masked window, which holds a tall content object with the rows. Only
 * the frame is ever turned; the window, mask and rows follow because they are its descendants.
 * Pressing a row writes to the status line and the log, and the button below steps the frame
 * through Turns.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// Gallery page: a scrolling list in a turned frame. Its mask cuts the rows exactly along the turned
/// edges, and a row is pressed only where it is seen.
/// </summary>
public sealed class MaskedListSection : IGallerySection
{
    /// <summary>Turns the "Turn" button steps through, degrees.</summary>
    public static readonly float[] Turns = [12f, -20f, 35f, 0f];

    /// <summary>Rows in the list.</summary>
    public const int Rows = 24;

    /// <summary>Height of a row and the gap below it.</summary>
    public const float RowPitch = 110f;

    public string Title => "Turned masked list";

    public int Order => 56;

    public void Build(SceneObject area)
    {
        UIFactory.Text(area, "Hint", "Drag or wheel to scroll; rows are cut along the turned edge", new Vector2(0f, 680f), new Vector2(960f, 60f), Theme.Small, Theme.MutedText);
        TextLabel status = UIFactory.Text(area, "Status", "Press a row", new Vector2(0f, -560f), new Vector2(960f, 60f), Theme.Body, Theme.Amber, FontFace.BodyBold);

        Image frame = UIFactory.Panel(area, "ListFrame", new Vector2(0f, 80f), new Vector2(620f, 960f), Theme.Walnut, 36f);
        frame.OutlineWidth = 8f;
        frame.OutlineColor = Theme.Rim;
        frame.Transform.LocalEulerAngles = new Vector3(0f, 0f, Turns[0]);

        Image window = UIFactory.Panel(frame.SceneObject, "ListWindow", Vector2.Zero, new Vector2(540f, 880f), Theme.Cream.WithAlpha(0.08f));
        window.SceneObject.AddComponent<Mask>();
        ScrollView scroll = window.SceneObject.AddComponent<ScrollView>();
        SceneObject content = new("Content", window.SceneObject);
        content.Transform.AnchorMin = new Vector2(0f, 1f);
        content.Transform.AnchorMax = new Vector2(1f, 1f);
        // Anchors and pivot hold the content to the window's top edge, so the list opens at its
        // first row. The zero in SizeDelta keeps it as wide as the window, and its height is 24 *
        // 110 + 20 = 2660.
        content.Transform.Pivot = new Vector2(0.5f, 1f);
        content.Transform.SizeDelta = new Vector2(0f, (Rows * RowPitch) + 20f);
        content.Transform.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < Rows; i++)
        {
            string name = "Row " + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Rows are placed from the content's centre, so half its height is added to count down
            // from the top. The first row is at -20 - 55 + 1330 = 1255 and the last at 1255 - 23 *
            // 110 = -1275, which leaves it just inside the bottom edge at -1330.
            Vector2 at = new(0f, -20f - (RowPitch / 2f) - (i * RowPitch) + ((Rows * RowPitch) + 20f) / 2f);
            Button row = UIFactory.Button(content, name, name, at, new Vector2(500f, RowPitch - 14f), i % 2 == 0 ? Theme.DiceFace : Theme.Cream, Theme.Ink);
            row.SceneObject.GetComponentInChildren<TextLabel>()!.FontSize = Theme.Body;
            row.OnClick.AddListener(() =>
            {
                // The name is declared inside the loop, so each row's handler keeps its own.
                status.Text = "Pressed " + name;
                Log.InfoFormat("Gallery: pressed {0}", name);
            });
        }

        scroll.Content = content.Transform;

        int turn = 0;
        // Filled in only after the button exists, because the label is the button's child. The
        // handler reads it on a press, by which time it is set.
        TextLabel turnLabel = null!;
        Button turnButton = UIFactory.Button(area, "Turn", string.Empty, new Vector2(0f, -660f), new Vector2(360f, 100f), Theme.Teal, Theme.Cream, () =>
        {
            // Wraps after the last entry: 12, -20, 35, 0, then 12 again. The index starts at 0 to
            // match the angle given to the frame above.
            turn = (turn + 1) % Turns.Length;
            frame.Transform.LocalEulerAngles = new Vector3(0f, 0f, Turns[turn]);
            turnLabel.Text = TurnText(Turns[turn]);
        });
        turnLabel = turnButton.SceneObject.GetComponentInChildren<TextLabel>()!;
        turnLabel.Text = TurnText(Turns[0]);
    }

    private static string TurnText(float degrees) => FormattableString.Invariant($"Turn {degrees:0}°");
}
