/*
 * Wraps a toggle so that callers can read, set and disable it even when its parts are unassigned,
 * in which case it reads as unticked and changes are ignored.
 */
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>A tick box on a raised 3D back whose surface shows whether it can be used.</summary>
public sealed class CheckboxItem : Component
{
    public Image? checkedBack;
    public Toggle? toggle;
    public TileMaterial? enabledMat;
    public TileMaterial? disabledMat;

    public bool isChecked
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle != null)
            {
                toggle.IsOn = value;
            }
        }
    }

    public void Setup() => isChecked = false;

    public void SetInteractive(bool value)
    {
        if (toggle != null)
        {
            toggle.Interactable = value;
        }

        // The back changes only if the material for the new state is assigned; otherwise it keeps
        // its present surface.
        var material = value ? enabledMat : disabledMat;
        if (checkedBack != null && material != null)
        {
            material.ApplyTo(checkedBack);
        }
    }
}
