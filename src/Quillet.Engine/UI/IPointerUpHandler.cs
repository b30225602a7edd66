namespace Quillet.Engine.UI;

/// <summary>The pointer that went down on the element was lifted (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
