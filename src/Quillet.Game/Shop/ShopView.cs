using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The shop's frame: the dark overlay over the table and the exit button.</summary>
public sealed class ShopView : Component
{
    public Button? exitButton;
    public Image? backgroundOverlay;
    public Action? onExitButtonCallback;
    public float backgroundFadeTime = 0.4f;
    public float overlayMaxAlpha = 0.55f;

    /// <summary>Wires the exit button and fades the overlay in from transparent black.</summary>
    public void Setup()
    {
        if (exitButton != null)
        {
            exitButton.OnClick.RemoveAllListeners();
            exitButton.OnClick.AddListener(() => onExitButtonCallback?.Invoke());
        }

        if (backgroundOverlay != null)
        {
            backgroundOverlay.Color = Color.Black.WithAlpha(0f);
            GraphicFades.FromTo(backgroundOverlay, 0f, overlayMaxAlpha, backgroundFadeTime);
        }
    }

    /// <summary>The way out: the overlay fades from its full alpha to nothing and the exit button goes.</summary>
    public void RunExit()
    {
        if (backgroundOverlay != null)
        {
            GraphicFades.FromTo(backgroundOverlay, overlayMaxAlpha, 0f, backgroundFadeTime);
        }

        exitButton?.SceneObject.SetActive(false);
    }
}
