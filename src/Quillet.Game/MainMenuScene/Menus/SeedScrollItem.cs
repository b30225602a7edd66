using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The board's seed code in the new-game setup: an eight-digit field the player may type into,
/// with a short rolling effect over the date and code halves whenever the code changes or the
/// field comes and goes.
/// </summary>
public sealed class SeedScrollItem : Component
{
    public const float EffectTime = 0.2f;

    public InputField? seedCodeField;
    public SceneObject? dateShiftEffect;
    public SceneObject? codeShiftEffect;
    public bool hidden;

    private Tween? effect;

    public void Setup()
    {
        if (seedCodeField != null)
        {
            seedCodeField.CharacterLimit = GlobalGameState.SeedLength;
        }

        SetEffects(false);
        hidden = false;
        seedCodeField?.SceneObject.SetActive(true);
    }

    /// <summary>Puts <paramref name="fullSeed"/> in the field; a shown field rolls over to it when animated.</summary>
    public void SetFullSeed(string fullSeed, bool playAnimation)
    {
        if (seedCodeField == null || seedCodeField.Text == fullSeed)
        {
            return;
        }

        seedCodeField.Text = fullSeed;
        if (!hidden && playAnimation)
        {
            Roll(showFieldAfter: true);
        }
    }

    /// <summary>The field's text padded on the right with "0" to eight digits.</summary>
    public string GetSeedCodeString() => (seedCodeField?.Text ?? string.Empty).PadRight(GlobalGameState.SeedLength, '0');

    public void Hide(bool playAnimation)
    {
        if (hidden)
        {
            return;
        }

        hidden = true;
        seedCodeField?.DeactivateInputField();
        seedCodeField?.SceneObject.SetActive(false);
        if (playAnimation)
        {
            Roll(showFieldAfter: false);
        }
        else
        {
            StopRoll();
            SetEffects(false);
        }
    }

    public void Show(bool playAnimation)
    {
        if (!hidden)
        {
            return;
        }

        hidden = false;
        if (playAnimation)
        {
            Roll(showFieldAfter: true);
        }
        else
        {
            StopRoll();
            SetEffects(false);
            seedCodeField?.SceneObject.SetActive(true);
        }
    }

    /// <summary>True while the rolling effect shows.</summary>
    public bool IsRolling => effect != null;

    private void Roll(bool showFieldAfter)
    {
        StopRoll();
        seedCodeField?.SceneObject.SetActive(false);
        SetEffects(true);
        effect = Tweens.DelayedCall(EffectTime, () =>
        {
            effect = null;
            SetEffects(false);
            // The field comes back only if nothing hid it meanwhile.
            if (showFieldAfter && !hidden)
            {
                seedCodeField?.SceneObject.SetActive(true);
            }
        }).SetOwner(SceneObject);
    }

    private void StopRoll()
    {
        effect?.Kill();
        effect = null;
    }

    private void SetEffects(bool shown)
    {
        dateShiftEffect?.SetActive(shown);
        codeShiftEffect?.SetActive(shown);
    }
}
