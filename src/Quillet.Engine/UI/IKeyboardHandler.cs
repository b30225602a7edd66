namespace Quillet.Engine.UI;

/// <summary>
/// A focused element that reads the keyboard before any component's Update and consumes what it
/// handles, so game and menu shortcuts see only the keys and text left over.
/// </summary>
public interface IKeyboardHandler
{
    void HandleKeyboard(InputState input);
}
