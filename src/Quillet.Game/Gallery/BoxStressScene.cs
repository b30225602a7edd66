using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The "BoxStress" scene: the main menu's shape of cameras and world canvases, for measuring the
/// frame time. QUILLET_BOX_BLUR picks the blur over the box: "live" (default), "captured" or "off".
/// </summary>
public sealed class BoxStressScene : ISceneBuilder
{
    public string Name => "BoxStress";

    public void Build(Scene scene)
    {
        BlurMode? blur = Environment.GetEnvironmentVariable("QUILLET_BOX_BLUR")?.ToLowerInvariant() switch
        {
            "off" => null,
            "captured" => BlurMode.Captured,
            _ => BlurMode.Live,
        };
        BoxStressContent.Build(blur);
    }
}
