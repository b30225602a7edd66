/*
 * Assembles a clickable strip out of panels and labels. DailyChallenge puts the background image,
 * the button and this component on one root object, then lays the date die, two lines of text and
 * the play pill over it from left to right. A press travels from the button to onClick, which the
 * owner assigns after the banner is built.
 */
using System.Globalization;
using System.Numerics;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>One of the game's own banners: a strip of its art that is one button.</summary>
public sealed class HouseBanner : Component
{
    public static readonly Vector2 DailySize = new(980f, 150f);

    public Button? button;
    /// <summary>
    /// HouseAdService places the banner with this size, so it has to match the root's rectangle;
    /// DailyChallenge leaves it at DailySize, which it also gives the root.
    /// </summary>
    public Vector2 Size = DailySize;

    /// <summary>What a press on the banner does; the advertising layer sets it.</summary>
    public Action? onClick;

    /// <summary>"Play today's daily challenge": a die with today's date, the call, and a play pill.</summary>
    public static HouseBanner DailyChallenge(SceneObject parent, DateTime today)
    {
        var root = new SceneObject("DailyChallengeBanner", parent);
        root.Transform.Size = DailySize;
        HouseBanner banner = root.AddComponent<HouseBanner>();
        Image face = root.AddComponent<Image>().Rounded(Theme.RadiusMedium);
        face.Color = Theme.Teal;
        face.GradientBottom = Theme.TealDark;
        face.OutlineWidth = 4f;
        face.OutlineColor = Theme.Cream.WithAlpha(0.35f);
        face.ShadowColor = Theme.Shadow;
        face.ShadowOffset = new Vector2(0f, -8f);
        banner.button = root.AddComponent<Button>();
        banner.button.TargetGraphic = face;
        // The lambda looks up onClick at the moment of the press, so a handler assigned later
        // still works, and a press with none assigned does nothing.
        banner.button.OnClick.AddListener(() => banner.onClick?.Invoke());

        // Positions count from the strip's centre, so the left edge is at -490. The die's centre
        // lands at -400 and its 112 units span -456 to -344.
        float left = -DailySize.X / 2f;
        Image die = UIFactory.Panel(root, "DateDie", new Vector2(left + 90f, 0f), new Vector2(112f, 112f), Theme.DiceFace, 22f);
        die.GradientBottom = Theme.DiceEdge;
        // The die, the pill and the labels ignore the pointer, leaving the root's image to take a
        // press anywhere on the strip.
        die.RaycastTarget = false;
        TextLabel day = UIFactory.Text(die.SceneObject, "Day", today.Day.ToString(CultureInfo.InvariantCulture), new Vector2(0f, -10f), new Vector2(100f, 70f), 58f, Theme.Ink, Theme.DisplayFont);
        day.RaycastTarget = false;
        // The invariant culture keeps the month in English, such as "MAR", whatever the player's
        // system language.
        TextLabel month = UIFactory.Text(die.SceneObject, "Month", today.ToString("MMM", CultureInfo.InvariantCulture).ToUpperInvariant(), new Vector2(0f, 34f), new Vector2(100f, 30f), 24f, Theme.AmberDark, FontFace.BodyBold);
        month.RaycastTarget = false;

        // Centred at -10 and 620 wide, the text runs from -320 to 300, exactly where the pill
        // begins.
        TextLabel call = UIFactory.Text(root, "Call", "PLAY TODAY'S DAILY CHALLENGE", new Vector2(-10f, 24f), new Vector2(620f, 56f), 34f, Theme.Cream, Theme.DisplayFont, TextAlignment.MiddleLeft);
        call.RaycastTarget = false;
        call.Wrap = false;
        TextLabel line = UIFactory.Text(root, "Line", "One board, the same for everyone, every day", new Vector2(-10f, -28f), new Vector2(620f, 44f), Theme.Smallest, Theme.Cream.WithAlpha(0.85f), FontFace.Body, TextAlignment.MiddleLeft);
        line.RaycastTarget = false;

        // The centre is at 490 - 105 = 385, so the pill spans 300 to 470; a radius of 42 is half
        // its height and rounds the ends fully.
        Image pill = UIFactory.Panel(root, "Play", new Vector2((DailySize.X / 2f) - 105f, 0f), new Vector2(170f, 84f), Theme.Amber, 42f);
        pill.GradientBottom = Theme.AmberDark;
        pill.RaycastTarget = false;
        TextLabel play = UIFactory.Text(pill.SceneObject, "Label", "PLAY", Vector2.Zero, new Vector2(160f, 80f), Theme.Body, Theme.Ink, FontFace.BodyBold);
        play.RaycastTarget = false;
        return banner;
    }
}
