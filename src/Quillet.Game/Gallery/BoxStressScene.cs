using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>The "BoxStress" scene: the main menu's shape of cameras and world canvases, for measuring the frame time.</summary>
public sealed class BoxStressScene : ISceneBuilder
{
    public string Name => "BoxStress";

    public void Build(Scene scene) => BoxStressContent.Build();
}
