namespace Quillet.Engine;

/// <summary>Opens a web address in the desktop's browser (help, privacy and store links).</summary>
public interface IWebOpener
{
    /// <summary>Opens <paramref name="address"/>; false (with a log line) when it is refused or the opener fails.</summary>
    bool Open(string address);
}
