namespace Quillet.Game.Tests;

/// <summary>Keeps the addresses a scene asked to open instead of starting a browser.</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}
