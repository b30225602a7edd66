namespace Quillet.Game;

public sealed partial class MainMenuController
{
    /// <summary>The pages that create, join and add challenges by their ID.</summary>
    public ChallengeLinkManager? challengeLinkManager;
}
