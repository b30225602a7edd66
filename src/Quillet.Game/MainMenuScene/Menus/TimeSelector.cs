using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>
/// The six time buttons of the new-game setup. Each is a flip tile: face 1 can be chosen, face 0
/// is blank and cannot. The buttons run from the shortest game to the endless one.
/// </summary>
public sealed class TimeSelector : Component
{
    /// <summary>Time option of each button, in screen order.</summary>
    public static readonly IReadOnlyList<GameTime.TimeOption> ButtonOptions =
    [
        GameTime.TimeOption.brief,
        GameTime.TimeOption.regular,
        GameTime.TimeOption.standard,
        GameTime.TimeOption.lengthy,
        GameTime.TimeOption.extended,
        GameTime.TimeOption.endless,
    ];

    public List<MultiFlipButton> multiFlipButtons = [];
    public ButtonGroup? buttonGroup;
    public GameTime.TimeOption currentTimeOption = GameTime.TimeOption.regular;

    /// <summary>The index of the chosen button.</summary>
    public int CurrentIndex => buttonGroup?.GetIndex() ?? 1;

    public void Setup()
    {
        buttonGroup ??= SceneObject.GetComponent<ButtonGroup>();
        foreach (MultiFlipButton flip in multiFlipButtons)
        {
            flip.Initialise();
        }

        if (buttonGroup != null)
        {
            buttonGroup.buttons = [.. multiFlipButtons.Select(f => f.button1!)];
            buttonGroup.Setup(new Vec2(1f, 0f), null);
            buttonGroup.SetListeners(index =>
            {
                SetValue(index);
                SelectorLooks.PlayTap();
            });
        }

        SetTimeOption(1);
    }

    /// <summary>Chooses button <paramref name="index"/> without a sound; other indexes change nothing.</summary>
    public void SetTimeOption(int index)
    {
        Log.Info("TimeOption " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (index < 0 || index >= ButtonOptions.Count)
        {
            return;
        }

        buttonGroup?.SwitchToButton(index, null);
        SetValue(index);
    }

    /// <summary>Every button but <paramref name="keepDisabled"/> can be chosen; −1 frees them all.</summary>
    public void EnableOptions(int keepDisabled)
    {
        for (int i = 0; i < multiFlipButtons.Count; i++)
        {
            if (i != keepDisabled)
            {
                multiFlipButtons[i].SwapToButton(MultiFlipButton.BUTTON_01, null, false);
            }
        }
    }

    /// <summary>Only button <paramref name="keepEnabled"/> can be chosen.</summary>
    public void DisableOptions(int keepEnabled)
    {
        for (int i = 0; i < multiFlipButtons.Count; i++)
        {
            multiFlipButtons[i].SwapToButton(i == keepEnabled ? MultiFlipButton.BUTTON_01 : MultiFlipButton.NO_BUTTON, null, false);
        }
    }

    /// <summary>Whether button <paramref name="index"/> shows its choosable face (or is turning to it).</summary>
    public bool IsAvailable(int index) => index >= 0 && index < multiFlipButtons.Count && multiFlipButtons[index].currentButtonID == MultiFlipButton.BUTTON_01;

    private void SetValue(int index)
    {
        if (index < 0 || index >= ButtonOptions.Count)
        {
            return;
        }

        currentTimeOption = ButtonOptions[index];
        for (int i = 0; i < multiFlipButtons.Count; i++)
        {
            MultiFlipButton flip = multiFlipButtons[i];
            flip.contentMaterial = i == index ? TileMaterial.Accent : TileMaterial.Content;
            if (!flip.inTransition && flip.currentButtonID != MultiFlipButton.NO_BUTTON)
            {
                flip.SetMaterial(true);
            }
        }
    }
}
