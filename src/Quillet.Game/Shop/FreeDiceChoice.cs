using System.Numerics;
using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The skins the shop does not sell, free to choose in the options: a press puts them in use, a
/// second press goes back to the standard dice. The choice is the same stored dice type the shop writes.
/// </summary>
public sealed class FreeDiceChoice : Component
{
    /// <summary>The skins offered here, in order.</summary>
    public static readonly int[] Skins = [DiceSkins.Night, DiceSkins.Swirly];

    public List<Button> buttons = [];
    public List<SceneObject> marks = [];

    public void Setup()
    {
        for (int i = 0; i < buttons.Count && i < Skins.Length; i++)
        {
            int skin = Skins[i];
            buttons[i].OnClick.RemoveAllListeners();
            buttons[i].OnClick.AddListener(() => Choose(skin));
        }

        Refresh();
    }

    public override void OnEnable()
    {
        base.OnEnable();

        // The shop may have changed the dice since this screen was last shown.
        Refresh();
    }

    /// <summary>Puts <paramref name="skin"/> in use, or the standard dice when it already is.</summary>
    public void Choose(int skin)
    {
        int stored = Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT);
        Preferences.SetInt(PreferenceKeys.DICE_TYPE, stored == skin ? DiceSkins.Standard : skin);
        Preferences.Save();
        Refresh();
    }

    /// <summary>Marks the skin in use, if it is one of these.</summary>
    public void Refresh()
    {
        int stored = Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT);
        for (int i = 0; i < marks.Count && i < Skins.Length; i++)
        {
            marks[i].SetActive(stored == Skins[i]);
        }
    }

    /// <summary>The caption and one tile per free skin on an options card.</summary>
    public static FreeDiceChoice Build(SceneObject card, float y)
    {
        ArgumentNullException.ThrowIfNull(card);
        var root = UIFactory.Box(card, "FreeDice", new Vector2(0f, y), new Vector2(720f, 140f));
        FreeDiceChoice choice = root.AddComponent<FreeDiceChoice>();
        TextLabel caption = UIFactory.Text(root, "Caption", "FREE DICE", new Vector2(0f, 50f), new Vector2(720f, 60f), Theme.Body, Theme.Ink, Theme.BodyStrongFont, TextAlignment.MiddleLeft);
        caption.RaycastTarget = false;
        string[] names = ["Night", "Swirly"];
        string[] words = ["OWL", "FUN"];
        for (int i = 0; i < Skins.Length; i++)
        {
            var tile = UIFactory.Box(root, names[i] + "Dice", new Vector2(i == 0 ? -185f : 185f, -25f), new Vector2(350f, 90f));
            Image face = tile.AddComponent<Image>().Rounded(Theme.RadiusMedium);
            face.Color = Theme.Walnut;
            face.GradientBottom = Theme.WalnutDark;
            Button button = tile.AddComponent<Button>();
            button.TargetGraphic = face;
            DicePreview.Build(tile, "Dice", Skins[i], words[i], new Vector2(-62f, 0f), 58f);
            TextLabel name = UIFactory.Text(tile, "Name", names[i], new Vector2(105f, 0f), new Vector2(130f, 50f), Theme.Small, Theme.Cream, FontFace.BodyBold);
            name.RaycastTarget = false;
            var mark = new SceneObject("InUse", tile);
            mark.Transform.Stretch(-8f, -8f, -8f, -8f);
            Image ring = mark.AddComponent<Image>();
            ring.Color = Theme.Amber;
            ring.Painter = new RingOutlinePainter(7f, Theme.RadiusMedium + 6f);
            ring.RaycastTarget = false;
            choice.buttons.Add(button);
            choice.marks.Add(mark);
        }

        choice.Setup();
        return choice;
    }
}
