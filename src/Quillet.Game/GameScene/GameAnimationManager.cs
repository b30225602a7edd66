namespace Quillet.Game;

/// <summary>The game scene's animation manager.</summary>
public sealed class GameAnimationManager : AnimationManager
{
}
