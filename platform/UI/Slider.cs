using System.Numerics;
using Warline.Platform.Core;
using Warline.Platform.Scenes;

namespace Warline.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along the slider's
/// rectangle (or with the arrow keys while focused). It moves the fill rectangle's and the handle's anchors to show
/// the value; they are ordinary child images. Every change of value calls <see cref="onValueChanged"/> with it.
/// </summary>
public sealed class Slider : Selectable, ICheckedData
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public List<UiBinding> onValueChanged = new();

    [SerializeField("value")] float valueData;

    /// <summary>The value, always inside the range (and whole when asked), including one that came from scene data.</summary>
    public float value
    {
        get => Constrain(valueData);
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get
        {
            float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
            return hi - lo <= 0f ? 0f : (value - lo) / (hi - lo);
        }
        set
        {
            float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
            this.value = lo + (hi - lo) * Mathf.Clamp01(value);
        }
    }

    float Constrain(float v)
    {
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    void Set(float v, bool notify)
    {
        var old = value;
        valueData = Constrain(v);
        UpdateVisuals();
        if (notify && valueData != old) onValueChanged.Invoke(valueData, $"Slider on '{name}', onValueChanged");
    }

    IEnumerable<(string field, string problem)> ICheckedData.CheckData() => UiEvents.Problems(onValueChanged, "onValueChanged", typeof(float));

    protected override void Awake() => UiEvents.Check(onValueChanged, this, "onValueChanged", typeof(float));

    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill and the handle to the value.</summary>
    internal void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Axis;
        if (fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) DragTo(eventData.position);
    }

    /// <summary>Sets the value from a screen point along the slider's rectangle (the fill area's, when there is one).</summary>
    internal void DragTo(Vector2 screenPoint)
    {
        var area = fillRect.IsAlive() ? fillRect!.parentRect ?? rectTransform : rectTransform;
        var r = area.ScreenRect;
        float extent = Axis == 0 ? r.width : r.height;
        if (extent <= 0f) return;
        float t = Axis == 0 ? (screenPoint.X - r.x) / extent : (screenPoint.Y - r.y) / extent;
        if (Reversed) t = 1f - t;
        normalizedValue = Mathf.Clamp01(t);
    }

    internal override void OnMove(int step)
    {
        if (!IsInteractable()) return;
        float range = Math.Abs(maxValue - minValue);
        value += step * (wholeNumbers ? 1f : range * 0.1f) * (maxValue >= minValue ? 1f : -1f);
    }
}
