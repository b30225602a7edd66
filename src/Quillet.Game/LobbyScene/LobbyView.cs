using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The lobby's presentation: the line under the rack that says what the lobby waits for.</summary>
public sealed class LobbyView : Component
{
    public const string WaitingForPlayersText = "Waiting for players. Start together when everyone is ticked.";
    public const string WaitingForCreatorText = "Waiting for the creator to start the game.";
    public const string StartingText = "Starting…";

    public TextGraphic? statusText;

    /// <summary>The plate and caption around the challenge ID, shown with it.</summary>
    public SceneObject? idPanel;

    public void SetStatus(string text)
    {
        if (statusText != null)
        {
            statusText.Text = text;
        }
    }
}
