namespace Aftermath.Engine;

/// <summary>Receives a press and a release over the same object, on interface elements and on scene objects with colliders.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
