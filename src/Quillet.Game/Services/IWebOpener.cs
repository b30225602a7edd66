namespace Quillet.Game;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IWebOpener
{
    /// <summary>Opens <paramref name="address"/> (http or https only); false when it could not be handed to the browser.</summary>
    bool Open(Uri address);
}
