namespace Quillet.Engine.UI;

/// <summary>The pointer pressed on (or inside) the element started to drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
