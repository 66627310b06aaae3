namespace Aftermath.Engine;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : GameEvent;

    [SerializeField("m_OnClick")] private ButtonClickedEvent onClickValue = new();

    [SerializeField("m_OnDisabledClick")] private ButtonClickedEvent onDisabledClickValue = new();

    public ButtonClickedEvent onClick => onClickValue;

    /// <summary>A tap while the button is shown but not interactable (a greyed "buy" a player taps anyway).</summary>
    public ButtonClickedEvent onDisabledClick => onDisabledClickValue;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive()) return;
        if (IsInteractable()) onClick.Invoke();
        else onDisabledClick.Invoke();
    }
}
