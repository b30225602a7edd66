using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Types its label in and out again, over and over (gallery demo of the visible-character count).</summary>
public sealed class TypingLoop : Component
{
    private Label? label;
    private float time;

    public override void Start() => label = SceneObject.GetComponent<Label>();

    public override void Update()
    {
        if (label == null)
        {
            return;
        }

        time = (time + Host.Clock.DeltaTime) % 4f;
        float shown = time < 2f ? time / 1.5f : 1f;
        label.MaxVisibleCharacters = (int)MathF.Round(Math.Clamp(shown, 0f, 1f) * label.CharacterCount);
    }
}
