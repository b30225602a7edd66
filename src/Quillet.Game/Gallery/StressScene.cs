using System.Globalization;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>
/// The "Stress" scene: moving tiles with text and images for measuring the frame time; 500 unless
/// QUILLET_STRESS_TILES says otherwise.
/// </summary>
public sealed class StressScene : ISceneBuilder
{
    public string Name => "Stress";

    public void Build(Scene scene)
    {
        string? wanted = Environment.GetEnvironmentVariable("QUILLET_STRESS_TILES");
        int tiles = int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n : 500;
        StressContent.Build(tiles);
    }
}
