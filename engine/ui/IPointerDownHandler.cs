namespace Aftermath.Engine;

/// <summary>Receives the pointer going down over the object, on interface elements and on scene objects with colliders.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
