using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// An item card: the skin's name, its dice, its description, its progress when it is earned by
/// playing, and the toggle that makes it the dice in use.
/// </summary>
public sealed class ShopItem : PageListItem
{
    public Toggle? selectionToggle;
    public TextLabel? headerText;
    public TextLabel? priceText;
    public TextLabel? descriptionText;
    public ItemHelpers.ItemContainer? itemContainer;

    /// <summary>The dice row on the card; dimmed while the skin is locked.</summary>
    public DicePreview? preview;

    /// <summary>Shown in the progress's place once the skin is the player's.</summary>
    public TextLabel? ownedNote;

    /// <summary>The skin of this card.</summary>
    public ItemHelpers.ItemIdentifier Identifier => Enum.TryParse(itemIdentifier, out ItemHelpers.ItemIdentifier value) ? value : ItemHelpers.ItemIdentifier.diceStandard;

    /// <summary>Whether the selection toggle is shown (the skin is owned).</summary>
    public bool SelectionVisible => selectionToggle != null && selectionToggle.SceneObject.ActiveSelf;

    /// <summary>Fills the card from its catalogue entry.</summary>
    public void SetData(ItemHelpers.ItemContainer entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        itemContainer = entry;
        id = entry.id;
        if (headerText != null)
        {
            headerText.Text = entry.name;
        }

        SetPriceText(entry.priceText);
        if (descriptionText != null)
        {
            descriptionText.Text = entry.description;
        }
    }

    /// <summary>The first state: the toggle only for an owned skin, the selection from the stored dice type.</summary>
    public void SetInitialState(bool owned)
    {
        SetSelectionVisible(owned, fade: false);
        UpdateSelection();
    }

    public override void Activate()
    {
        base.Activate();
        if (selectionToggle == null)
        {
            return;
        }

        selectionToggle.OnValueChanged.RemoveAllListeners();
        UpdateSelection();
        selectionToggle.OnValueChanged.AddListener(OnToggleChanged);
    }

    /// <summary>On while the stored dice type is this skin's; a toggle that is on cannot be switched off.</summary>
    public void UpdateSelection()
    {
        if (selectionToggle == null)
        {
            return;
        }

        int stored = Preferences.GetInt(PreferenceKeys.DICE_TYPE, PreferenceKeys.DICE_TYPE_DEFAULT);
        bool on = ShopController.ShownIdentifier(stored) == Identifier;
        selectionToggle.SetIsOnWithoutNotify(on);
        selectionToggle.Interactable = !on;
    }

    public void SetPriceText(string text)
    {
        if (priceText != null)
        {
            priceText.Text = text;
            priceText.SceneObject.SetActive(text.Length > 0);
        }

        ownedNote?.SceneObject.SetActive(text.Length == 0);
    }

    /// <summary>A non-empty description fades in, an empty one fades out.</summary>
    public void SetDescription(string text)
    {
        if (descriptionText == null)
        {
            return;
        }

        if (text.Length > 0)
        {
            descriptionText.Text = text;
            FadeIn(descriptionText);
        }
        else
        {
            FadeOut(descriptionText);
        }
    }

    /// <summary>Shows or hides the selection toggle, fading its images; locked dice are dimmed.</summary>
    public void SetSelectionVisible(bool visible, bool fade = true)
    {
        preview?.SetAlpha(visible ? 1f : ShopGridItem.LockedAlpha);
        if (selectionToggle == null)
        {
            return;
        }

        SceneObject toggle = selectionToggle.SceneObject;
        if (visible)
        {
            toggle.SetActive(true);
        }

        foreach (Graphic graphic in toggle.GetComponentsInChildren<Graphic>(true))
        {
            if (!fade)
            {
                graphic.Alpha = visible ? 1f : 0f;
            }
            else if (visible)
            {
                FadeIn(graphic);
            }
            else
            {
                GraphicFades.FromTo(graphic, graphic.Alpha, 0f, FadeTime, () => toggle.SetActive(false));
            }
        }

        if (!visible && !fade)
        {
            toggle.SetActive(false);
        }
    }

    private void OnToggleChanged(bool on)
    {
        if (!on)
        {
            return;
        }

        Preferences.SetInt(PreferenceKeys.DICE_TYPE, ItemHelpers.IdentifierToDiceType(Identifier));
        Preferences.Save();
        UpdateSelection();
    }
}
