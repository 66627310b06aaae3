namespace Aftermath.Engine;

/// <summary>Receives pointer moves while a press that began over the object is held, on interface elements and on scene objects with colliders.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
