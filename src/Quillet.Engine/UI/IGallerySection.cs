namespace Quillet.Engine.UI;

/// <summary>
/// One page of the gallery scene. Implementations with a parameterless constructor in the engine or
/// game assembly are collected by reflection: adding a section is adding a file.
/// </summary>
public interface IGallerySection
{
    /// <summary>Shown as the page heading.</summary>
    string Title { get; }

    /// <summary>Pages are sorted by this, then by title.</summary>
    int Order { get; }

    /// <summary>Builds the page's content inside <paramref name="area"/> (1000 × 1460 units, centred).</summary>
    void Build(SceneObject area);
}
