using Quillet.Core;
using Quillet.Engine;
using Quillet.Engine.UI;

namespace Quillet.Game;

/// <summary>Gallery page of the new-game setup card, live: it searches boards and answers taps as in the menu.</summary>
public sealed class SetupGallerySection : IGallerySection
{
    public string Title => "New game";

    public int Order => 47;

    public void Build(SceneObject area)
    {
        ArgumentNullException.ThrowIfNull(area);
        MainThreadQueue.initMainThreadQueue(false);
        SetupMenu menu = SetupMenuBuilder.BuildStandalone(area);
        menu.SceneObject.AddComponent<SetupMenuPreview>().menu = menu;
    }
}
