namespace Quillet.Game;

/// <summary>Opens a web address in the player's browser.</summary>
public interface IWebOpener
{
    /// <summary>Opens <paramref name="address"/> (web pages and the game's own shipped pages); false when refused or no browser ran.</summary>
    bool Open(Uri address);
}
