using System.Numerics;
using Blockhold.Engine.Core;

namespace Blockhold.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown as a fill over a background and an
/// optional handle, whose anchors the slider drives. The value is kept inside the range (also when the range
/// changes); a change of value runs <see cref="OnValueChanged"/> with the new value. The player sets it by
/// pressing or dragging on it while it is interactable.
/// </summary>
public sealed class UiSlider : UiSelectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public EventList<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            if (minValue == value || float.IsNaN(value)) return;
            minValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (maxValue == value || float.IsNaN(value)) return;
            maxValue = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>Rounds every value to a whole number.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            wholeNumbers = value;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range: 0 at the minimum, 1 at the maximum (0 for an empty range).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = float.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => direction;
        set { direction = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle stretched from the start of the range to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set { fillRect = value; UpdateVisuals(); }
    }

    /// <summary>The rectangle placed at the value, across the whole height (or width) of its area.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set { handleRect = value; UpdateVisuals(); }
    }

    /// <summary>Sets the value without running <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        if (float.IsNaN(input)) return;
        float v = Clamp(input);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == 0 && IsInteractable) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var area = fillRect?.ParentRect ?? handleRect?.ParentRect ?? GetComponent<RectTransform>();
        if (area is null) return;
        var local = area.ScreenToLocal(screen) - area.RectMin;
        var size = area.Size;
        float t = direction switch
        {
            SliderDirection.LeftToRight => size.X > 0 ? local.X / size.X : 0,
            SliderDirection.RightToLeft => size.X > 0 ? 1 - local.X / size.X : 0,
            SliderDirection.BottomToTop => size.Y > 0 ? local.Y / size.Y : 0,
            _ => size.Y > 0 ? 1 - local.Y / size.Y : 0,
        };
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect is not null && !fillRect.IsRemoved)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.SetAnchors(Vector2.Zero, new Vector2(n, 1)); break;
                case SliderDirection.RightToLeft: fillRect.SetAnchors(new Vector2(1 - n, 0), Vector2.One); break;
                case SliderDirection.BottomToTop: fillRect.SetAnchors(Vector2.Zero, new Vector2(1, n)); break;
                default: fillRect.SetAnchors(new Vector2(0, 1 - n), Vector2.One); break;
            }
        }
        if (handleRect is not null && !handleRect.IsRemoved)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: handleRect.SetAnchors(new Vector2(n, 0), new Vector2(n, 1)); break;
                case SliderDirection.RightToLeft: handleRect.SetAnchors(new Vector2(1 - n, 0), new Vector2(1 - n, 1)); break;
                case SliderDirection.BottomToTop: handleRect.SetAnchors(new Vector2(0, n), new Vector2(1, n)); break;
                default: handleRect.SetAnchors(new Vector2(0, 1 - n), new Vector2(1, 1 - n)); break;
            }
        }
    }
}
