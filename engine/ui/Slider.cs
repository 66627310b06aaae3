/*
 * Keeps a number within two limits and mirrors it in the anchors of the fill and handle. Pointer
 * presses and drags become a fraction of the track, which normalizedValue maps onto the limits.
 * Those changes, like direct assignments, end in Set, which clamps, stores, redraws and then
 * notifies. Limits and direction are plain fields, so changing them redraws nothing until the
 * value next changes or the control is enabled.
 */
namespace Aftermath.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 unless set) that the pointer sets by
/// pressing or dragging along the control. It shows the value by stretching <see cref="fillRect"/> and moving
/// <see cref="handleRect"/>, and raises <see cref="onValueChanged"/> whenever the value changes.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class SliderEvent : GameEvent<float>;

    [SerializeField("m_Value")] private float currentValue;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    [SerializeField("m_OnValueChanged")] private SliderEvent onValueChangedValue = new();

    public SliderEvent onValueChanged => onValueChangedValue;

    public float value
    {
        get => wholeNumbers ? MathF.Round(currentValue) : currentValue;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits work too: from 10 to 0,
        // a value of 4 gives -6 / -10 = 0.6.
        get => maxValue == minValue ? 0f : Mathf.Clamp01((value - minValue) / (maxValue - minValue));
        set => this.value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper one, so the limits are put in
        // order first.
        float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(input, low, high);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == currentValue) return;
        currentValue = v;
        UpdateVisuals();
        // Runs last, so listeners see the new value and visuals; a listener assigning the same
        // value back stops at the equality check.
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(currentValue, notify: false);
        // Set returns before drawing when the stored value is unchanged, so the visuals are
        // refreshed here regardless.
        UpdateVisuals();
    }

    private bool Vertical => direction is Direction.BottomToTop or Direction.TopToBottom;

    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void UpdateVisuals()
    {
        int axis = Vertical ? 1 : 0;
        float n = normalizedValue;
        if (fillRect is not null)
        {
            var low = fillRect.anchorMin;
            var high = fillRect.anchorMax;
            // A reversed fill grows from the far edge: at n = 0.25 it spans 0.75 to 1.
            if (Reversed) { low = RectTransform.With(low, axis, 1f - n); high = RectTransform.With(high, axis, 1f); }
            else { low = RectTransform.With(low, axis, 0f); high = RectTransform.With(high, axis, n); }
            fillRect.anchorMin = low;
            fillRect.anchorMax = high;
        }
        if (handleRect is not null)
        {
            float at = Reversed ? 1f - n : n;
            handleRect.anchorMin = RectTransform.With(handleRect.anchorMin, axis, at);
            handleRect.anchorMax = RectTransform.With(handleRect.anchorMax, axis, at);
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        // The fill's anchors are fractions of its parent, so measuring the pointer there makes the
        // fill end under it.
        var area = (fillRect?.parentRect ?? rectTransform).GetScreenRect();
        int axis = Vertical ? 1 : 0;
        float start = RectTransform.AxisOf(area.min, axis), length = RectTransform.AxisOf(area.size, axis);
        if (length <= 0f) return;
        float t = Mathf.Clamp01((RectTransform.AxisOf(eventData.position, axis) - start) / length);
        // With a track starting at 100 px and 200 px long, a pointer at 150 gives 0.25, or 0.75
        // when reversed.
        normalizedValue = Reversed ? 1f - t : t;
    }
}
