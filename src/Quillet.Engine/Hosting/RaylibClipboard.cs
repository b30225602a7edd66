using Raylib_cs;

namespace Quillet.Engine;

/// <summary>The desktop clipboard through the window layer. Main thread, window open.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text ?? string.Empty);
}
