using Quillet.Engine;

namespace Quillet.Game;

/// <summary>The persistent component that hosts animation end watches started without a host.</summary>
public sealed class AnimationRunner : Component
{
    public override void OnDestroy()
    {
        AnimationUtility.RunnerDestroyed(this);
    }
}
