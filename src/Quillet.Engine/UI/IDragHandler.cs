namespace Quillet.Engine.UI;

/// <summary>A drag moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
