using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Base of the main menu's submenus (setup, challenges, options, account, daily).</summary>
public abstract class MainSubmenu : Component
{
    /// <summary>The submenu's own back areas (each disables itself when pressed).</summary>
    public List<Button> backAreas = [];

    public Button? backButton;

    public SceneObject? topMenu;

    public Action? onToMenuCallback;

    /// <summary>Entering effects; the base does nothing.</summary>
    public virtual void RunToMenuAnimations(Action? endCallback)
    {
    }

    /// <summary>Leaving effects; the base does nothing.</summary>
    public virtual void RunFromMenuAnimations(Action? endCallback)
    {
    }

    /// <summary>Runs the stored go-to-menu callback when set.</summary>
    public virtual void RunToMenu() => onToMenuCallback?.Invoke();

    /// <summary>Each back area: enabled, and one listener that disables it and then runs <paramref name="callback"/>.</summary>
    public virtual void SetBackAreaListener(Action callback)
    {
        foreach (Button area in backAreas)
        {
            SetSingleUseListener(area, callback);
        }
    }

    /// <summary>The back button: enabled, and one listener that disables it and then runs <paramref name="callback"/>.</summary>
    public virtual void SetBackButtonListener(Action callback)
    {
        if (backButton != null)
        {
            SetSingleUseListener(backButton, callback);
        }
    }

    public virtual void SetOnToMenuListener(Action callback) => onToMenuCallback = callback;

    /// <summary>The back button's interactable flag.</summary>
    public void SetBackButtonInteractivity(bool value)
    {
        if (backButton != null)
        {
            backButton.Interactable = value;
        }
    }

    private static void SetSingleUseListener(Button button, Action callback)
    {
        button.Enabled = true;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            // A disabled button ignores a second press until the listener is set again.
            if (!button.Enabled)
            {
                return;
            }

            button.Enabled = false;
            callback();
        });
    }
}
