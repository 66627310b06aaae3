namespace Aftermath.Engine;

/// <summary>Receives the release of a press that went down over the object, on interface elements and on scene objects with colliders.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
