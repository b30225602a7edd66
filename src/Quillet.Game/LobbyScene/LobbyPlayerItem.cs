using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// One seat of the lobby's rack: empty, a dim socket; given to a player, a die with their initial
/// and their name beneath; ticked while the player is present.
/// </summary>
public sealed class LobbyPlayerItem : Component
{
    /// <summary>Opacity of a seated player's die while they are away.</summary>
    public const float AwayAlpha = 0.45f;

    public TextGraphic? playerName;
    public SceneObject? checkedImage;
    public SceneObject? die;
    public TextGraphic? initialText;
    public Graphic? socket;

    /// <summary>The player's name shown, or empty for a free seat.</summary>
    public string ShownName => playerName?.Text ?? string.Empty;

    /// <summary>Whether the tick shows.</summary>
    public bool IsTicked => checkedImage is { ActiveSelf: true };

    /// <summary>Shows <paramref name="name"/> on the seat; an empty name frees it.</summary>
    public void SetPlayer(string? name)
    {
        string shown = name?.Trim() ?? string.Empty;
        if (playerName != null)
        {
            playerName.Text = shown;
        }

        if (initialText != null)
        {
            initialText.Text = shown.Length > 0 ? char.ToUpperInvariant(shown[0]).ToString() : string.Empty;
        }

        die?.SetActive(shown.Length > 0);
        socket?.SceneObject.SetActive(shown.Length == 0);
        Refresh();
    }

    public void SetPresent(bool present)
    {
        checkedImage?.SetActive(present);
        Refresh();
    }

    private void Refresh()
    {
        if (die?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = IsTicked ? 1f : AwayAlpha;
        }
    }
}
