/*
 * Keeps the chosen board size and the look of its tiles together. A click comes through the button
 * group and goes to SetValue with a tap sound, while code calls SetOption, which also switches the
 * group's button; both end in SetValue, which stores the size and recolours the tiles.
 * Availability is separate: turning a tile off leaves currentBoardSize as it is.
 */
using Quillet.Core;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The three board-size tiles of the new-game setup: 4×4, 5×5 and 6×6; a size that cannot be chosen turns edge-on.</summary>
public sealed class BoardSizeSelector : Component
{
    public List<RotateFlipButton> rotateFlipButtons = [];
    public ButtonGroup? buttonGroup;
    public BoardSettings.BoardSize currentBoardSize = BoardSettings.BoardSize.grid4x4;

    public int CurrentIndex => (int)currentBoardSize;

    public void Setup()
    {
        buttonGroup ??= SceneObject.GetComponent<ButtonGroup>();
        if (buttonGroup != null)
        {
            // A tile's place in the list becomes its index, and SetValue casts that to the size,
            // so the tiles must follow the enum's order and have their buttons by now.
            buttonGroup.buttons = [.. rotateFlipButtons.Select(f => f.button!)];
            buttonGroup.Setup(new Vec2(1f, 0.6f), null);
            buttonGroup.SetListeners(index =>
            {
                SetValue(index);
                SelectorLooks.PlayTap();
            });
        }

        SetOption(0);
    }

    /// <summary>Chooses size <paramref name="index"/> without a sound; indexes beyond the sizes change nothing.</summary>
    public void SetOption(int index)
    {
        Log.Info("BoardSize " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (index < 0 || index >= rotateFlipButtons.Count || index > (int)BoardSettings.BoardSize.grid6x6)
        {
            return;
        }

        buttonGroup?.SwitchToButton(index, null);
        SetValue(index);
    }

    /// <summary>
    /// Tile keepDisabled is left in its present state, not turned off; an index outside the list,
    /// such as -1, enables the whole row.
    /// </summary>
    public void EnableOptions(int keepDisabled)
    {
        for (int i = 0; i < rotateFlipButtons.Count; i++)
        {
            if (i != keepDisabled)
            {
                SetAvailable(i, true);
            }
        }
    }

    /// <summary>
    /// An index outside the list, such as -1, turns the whole row off.
    /// </summary>
    public void DisableOptions(int keepEnabled)
    {
        for (int i = 0; i < rotateFlipButtons.Count; i++)
        {
            SetAvailable(i, i == keepEnabled);
        }
    }

    public bool IsAvailable(int index) =>
        index >= 0 && index < rotateFlipButtons.Count && rotateFlipButtons[index].currentState && rotateFlipButtons[index].button is { Interactable: true };

    private void SetAvailable(int index, bool available)
    {
        RotateFlipButton tile = rotateFlipButtons[index];
        tile.SwapToState(available, null, false);
        tile.SetInteractive(available);
    }

    private void SetValue(int index)
    {
        if (index < 0 || index > (int)BoardSettings.BoardSize.grid6x6)
        {
            return;
        }

        currentBoardSize = (BoardSettings.BoardSize)index;
        for (int i = 0; i < rotateFlipButtons.Count; i++)
        {
            // The material is stored for a turned-off tile too, but applied at once just to those
            // whose currentState is true.
            rotateFlipButtons[i].contentMaterial = i == index ? TileMaterial.Accent : TileMaterial.Content;
            if (rotateFlipButtons[i].currentState)
            {
                rotateFlipButtons[i].SetMaterials(true);
            }
        }
    }
}
