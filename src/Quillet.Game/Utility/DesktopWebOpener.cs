namespace Quillet.Game;

/// <summary>
/// Opens a web address in the desktop's browser through the engine's opener, which accepts only
/// http(s) addresses and the game's own shipped pages and hands the address over as one argument,
/// never through a command interpreter.
/// </summary>
public sealed class DesktopWebOpener : IWebOpener
{
    private readonly Engine.WebOpener opener = new(Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>Opens <paramref name="address"/>; false (and a log line) when it is refused or no opener runs.</summary>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return opener.Open(address.AbsoluteUri);
    }
}
