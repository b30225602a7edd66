using System.Numerics;
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Moves its object back and forth between two points with a tween (gallery demo).</summary>
public sealed class Shuttle : Component
{
    public Ease Ease { get; set; } = Ease.OutQuad;

    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    public override void Start() => Go(true);

    private void Go(bool forward)
    {
        Vector2 a = forward ? From : To;
        Vector2 b = forward ? To : From;
        Tweens.Vector(new Vector3(a, 0f), new Vector3(b, 0f), 1.4f, p => Transform.AnchoredPosition = new Vector2(p.X, p.Y), () => Go(!forward))
            .SetEase(Ease)
            .SetDelay(0.3f)
            .SetOwner(SceneObject);
    }
}
