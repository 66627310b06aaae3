namespace Aftermath.Engine;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : GameEvent;

    [SerializeField("m_OnClick")] private ButtonClickedEvent onClickValue = new();

    public ButtonClickedEvent onClick => onClickValue;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) onClick.Invoke();
    }
}
