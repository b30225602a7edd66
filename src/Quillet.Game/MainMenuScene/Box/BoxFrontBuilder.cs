using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The interface on the two front halves: the five wooden tiles and the day of the daily tile.
/// Each half's interface is a canvas drawn by the camera of its half, so it slides, zooms and
/// rolls with it and the pointer reaches it through that camera.
/// </summary>
public static class BoxFrontBuilder
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The parts made, for the view and the animation manager.</summary>
    public sealed record Parts(
        SceneObject ButtonsParent,
        SceneObject LeftUI,
        SceneObject RightUI,
        ToggleButton Setup,
        HighlightToggleButton Challenges,
        ToggleButton Options,
        ToggleButton Account,
        ToggleButton Daily,
        TextLabel DailyDay);

    public static Parts Build(Camera leftCamera, Camera rightCamera)
    {
        var buttons = new SceneObject("FrontBoxButtons");
        buttons.Transform.Size = new Vector2(Geometry.CanvasWidth, Geometry.CanvasHeight);
        SceneObject left = HalfRoot(buttons, "LeftBoxUI", BoxLayout.LeftHalfCentre, leftCamera);
        SceneObject right = HalfRoot(buttons, "RightBoxUI", BoxLayout.RightHalfCentre, rightCamera);

        ToggleButton setup = Tile<ToggleButton>(left, "SetupMenuButton", BoxLayout.RowTop, BoxLayout.TileSize, "NEW GAME");
        HighlightToggleButton challenges = Tile<HighlightToggleButton>(left, "ChallengeMenuButton", BoxLayout.RowMiddle, BoxLayout.TileSize, "CHALLENGES");
        ToggleButton options = Tile<ToggleButton>(left, "OptionsMenuButton", BoxLayout.RowBottom, BoxLayout.TileSize, "OPTIONS");

        float dailyY = (BoxLayout.RowTop + BoxLayout.RowMiddle) / 2f;
        ToggleButton daily = Tile<ToggleButton>(right, "DailyMenuButton", dailyY, BoxLayout.DailyTileSize, "DAILY");
        ToggleButton account = Tile<ToggleButton>(right, "AccountMenuButton", BoxLayout.RowBottom, BoxLayout.TileSize, "ACCOUNT");
        TextLabel day = DailyFace(daily);
        return new Parts(buttons, left, right, setup, challenges, options, account, daily, day);
    }

    private static SceneObject HalfRoot(SceneObject parent, string name, Vector2 centre, Camera camera)
    {
        Canvas canvas = Canvas.CreateWorld(camera, name, parent);
        canvas.Transform.Place(Centre, centre, BoxLayout.HalfSize);
        return canvas.SceneObject;
    }

    private static T Tile<T>(SceneObject half, string name, float y, Vector2 size, string label)
        where T : ToggleButton, new() =>
        ComponentBuilder.ToggleButton<T>(half, name, new Vector2(0f, y - BoxLayout.Centre.Y), size, label);

    /// <summary>The daily tile reads like a calendar leaf: the label at the top, the day of the month large below.</summary>
    private static TextLabel DailyFace(ToggleButton daily)
    {
        TextLabel? first = null;
        foreach (Button? look in new[] { daily.up, daily.down })
        {
            if (look == null)
            {
                continue;
            }

            TextLabel? label = look.SceneObject.GetComponentInChildren<TextLabel>(true);
            if (label != null)
            {
                label.Transform.Place(Centre, new Vector2(0f, 140f), new Vector2(320f, 70f));
                label.Text = "DAILY";
                label.CharacterSpacing = 4f;
            }

            SceneObject face = label?.SceneObject.Transform.Parent?.SceneObject ?? look.SceneObject;
            Image band = UIFactory.Panel(face, "Band", new Vector2(0f, 92f), new Vector2(300f, 5f), Theme.Walnut.WithAlpha(0.6f), 2f);
            band.RaycastTarget = false;
            TextLabel dayText = UIFactory.Text(face, "Day", "1", new Vector2(0f, -50f), new Vector2(320f, 250f), 190f, Theme.Ink, Theme.DisplayFont);
            dayText.RaycastTarget = false;
            dayText.Wrap = false;
            first ??= dayText;
        }

        // The pressed look shows the same day; the view writes the released one, so copy it along.
        first ??= UIFactory.Text(daily.SceneObject, "Day", "1", Vector2.Zero, Vector2.Zero, 190f, Theme.Ink, Theme.DisplayFont);
        daily.SceneObject.AddComponent<DailyDayMirror>().source = first;
        return first;
    }
}
