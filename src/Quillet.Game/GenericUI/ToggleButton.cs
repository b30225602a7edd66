/*
 * Shows one of two buttons at a time: pressing up hides it and shows down, and pressing down
 * reverses that. The look is held in the buttons' active states, so no separate pressed flag has
 * to be kept in step. Both buttons must be assigned before Start or the first callback is added,
 * because the switching listeners are installed only once.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A two-look button: pressing the released look shows the pressed one, and back.</summary>
public class ToggleButton : Component
{
    public Button? up;
    public Button? down;

    private bool coreInstalled;
    /// <summary>
    /// Set by every look change, presses included, so Start does not undo a look picked before it
    /// ran.
    /// </summary>
    private bool lookChosen;

    /// <summary>True while the pressed look is shown.</summary>
    public bool IsClicked => down != null && down.SceneObject.ActiveSelf;

    public override void Start()
    {
        base.Start();
        // Released at start, unless the scene already chose a look while it was being built.
        if (!lookChosen)
        {
            SetClickedStateWithoutNotifyingListeners(false);
        }

        EnsureCoreListeners();
    }

    public void AddClickedCallback(Action callback, bool clearOldCallbacks)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Installed first, so the switching listener is registered ahead of the caller's callback
        // even when Start has not run yet.
        EnsureCoreListeners();
        if (up == null)
        {
            return;
        }

        if (clearOldCallbacks)
        {
            up.OnClick.RemoveAllListeners();
            // Clearing also drops the switching listener, so it is put back; without it a press
            // would no longer change the look.
            up.OnClick.AddListener(OnUpPressed);
        }

        up.OnClick.AddListener(callback);
    }

    public void AddUnclickedCallback(Action callback, bool clearOldCallbacks)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureCoreListeners();
        if (down == null)
        {
            return;
        }

        if (clearOldCallbacks)
        {
            down.OnClick.RemoveAllListeners();
            down.OnClick.AddListener(OnDownPressed);
        }

        down.OnClick.AddListener(callback);
    }

    /// <summary>Switches the look only; no callback runs.</summary>
    public void SetClickedStateWithoutNotifyingListeners(bool pressed)
    {
        lookChosen = true;
        up?.SceneObject.SetActive(!pressed);
        down?.SceneObject.SetActive(pressed);
    }

    public void SetInteractivity(bool interactive)
    {
        if (up != null)
        {
            up.Interactable = interactive;
        }

        if (down != null)
        {
            down.Interactable = interactive;
        }
    }

    private void EnsureCoreListeners()
    {
        if (coreInstalled)
        {
            return;
        }

        coreInstalled = true;
        up?.OnClick.AddListener(OnUpPressed);
        down?.OnClick.AddListener(OnDownPressed);
    }

    private void OnUpPressed() => SetClickedStateWithoutNotifyingListeners(true);

    private void OnDownPressed() => SetClickedStateWithoutNotifyingListeners(false);
}
