using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>One skin in the shop's grid: its button, the selection frame, its dice and its lock.</summary>
public sealed class ShopGridItem : Component
{
    /// <summary>Alpha of the dice of a skin not yet earned.</summary>
    public const float LockedAlpha = 0.38f;

    public Button? toggle;
    public SceneObject? toggleBackground;
    public TextLabel? itemText;
    public ShopItem? shopItem;

    public DicePreview? preview;
    public SceneObject? padlock;

    /// <summary>The grid's open-the-card action on this button; kept so a refresh replaces it rather than adding another.</summary>
    public Action? openAction;

    /// <summary>Shows the lock (dimmed dice, padlock, progress) or the open skin.</summary>
    public void SetLocked(bool locked, string progress)
    {
        preview?.SetAlpha(locked ? LockedAlpha : 1f);
        padlock?.SetActive(locked);
        if (itemText != null)
        {
            itemText.Text = progress;
            itemText.SceneObject.SetActive(locked);
        }
    }

    /// <summary>Makes <paramref name="action"/> this button's one open action, replacing the previous one.</summary>
    public void SetOpenAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (toggle == null)
        {
            return;
        }

        if (openAction != null)
        {
            toggle.OnClick.RemoveListener(openAction);
        }

        openAction = action;
        toggle.OnClick.AddListener(action);
    }
}
