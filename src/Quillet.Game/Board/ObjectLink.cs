using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Carried by a collider's object: the object the hit belongs to (a die).</summary>
public sealed class ObjectLink : Component
{
    public SceneObject? obj;
}
