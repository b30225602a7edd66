namespace Quillet.Game;

/// <summary>Base of the cards that a <see cref="PageList{T}"/> pages through.</summary>
public abstract class PageListItem
{
    public const float OffsetDist = 10f;
    public const float FadeTime = 0.75f;

    public string id = string.Empty;
    public string itemIdentifier = string.Empty;

    /// <summary>Shows the card; the list calls it when the card becomes current.</summary>
    public abstract void Activate();
}
