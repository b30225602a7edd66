/*
 * Creates a holder stretched over the given layer, puts the manager and its pages on it, and
 * returns the manager already wired.
 */
using Quillet.Engine;

namespace Quillet.Game;

/// <summary>Builds the rating prompt's three pages on a dialog layer.</summary>
public static class CTAManagerBuilder
{
    public const string RateHeader = "Enjoying Quillet?";
    public const string RateInfo = "How many stars would you give it?";

    public static CTAManager Build(SceneObject layer, Action<Uri> openStorePage)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var holder = new SceneObject("CTAManager", layer);
        holder.Transform.Stretch();
        CTAManager manager = holder.AddComponent<CTAManager>();
        // One button per star, matching the loop in Setup that wires buttons 0 to 4.
        manager.ratePage = ComponentBuilder.PromptPage(holder, "RatePage", RateHeader, RateInfo, CTAManager.StarCount);
        manager.positivePage = ComponentBuilder.PromptPage(holder, "PositivePage", "Thank you!", string.Empty, 0, "RATE QUILLET");
        manager.negativePage = ComponentBuilder.PromptPage(holder, "NegativePage", "Thank you!", string.Empty, 0);
        manager.openStorePage = openStorePage;
        // Must follow the assignments: it wires and hides just the pages set by then.
        manager.Setup();
        return manager;
    }
}
