using System.Numerics;
using Aventura.Engine.Rendering;

namespace Aventura.Engine.UI;

/// <summary>
/// A horizontal bar with a value between a minimum and a maximum (a volume control or a loading
/// bar). The value is always within the range; dragging along it sets it.
/// </summary>
public sealed class Slider : Selectable
{
    private float min;
    private float max = 1f;
    private float current;
    private bool whole;

    public UiEvent<float> onValueChanged { get; } = new();

    public Color backgroundColor { get; set; } = new(0.85f, 0.87f, 0.9f);
    public Color fillColor { get; set; } = new(0.3f, 0.69f, 0.31f);
    public Color handleColor { get; set; } = Color.White;
    public bool showHandle { get; set; } = true;

    public float minValue
    {
        get => min;
        set
        {
            if (!float.IsFinite(value))
                return;
            min = value;
            SetValue(current, notify: true);
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            if (!float.IsFinite(value))
                return;
            max = value;
            SetValue(current, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            SetValue(current, notify: true);
        }
    }

    /// <summary>The value, clamped to the range (NaN is ignored).</summary>
    public float value
    {
        get => current;
        set => SetValue(value, notify: true);
    }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    /// <summary>The value as a fraction 0 to 1 of the way from minimum to maximum.</summary>
    public float normalizedValue
    {
        get => max == min ? 0f : Math.Clamp((current - min) / (max - min), 0f, 1f);
        set
        {
            if (float.IsFinite(value))
                SetValue(min + (max - min) * Math.Clamp(value, 0f, 1f), notify: true);
        }
    }

    /// <summary>The filled part of the bar in pixels.</summary>
    public Rect FillRect
    {
        get
        {
            var r = ScreenRect;
            return r with { width = r.width * normalizedValue };
        }
    }

    /// <summary>A square handle centred on the end of the fill, in pixels.</summary>
    public Rect HandleRect
    {
        get
        {
            var r = ScreenRect;
            var side = r.height;
            return new Rect(r.x + r.width * normalizedValue - side * 0.5f, r.y, side, side);
        }
    }

    internal override void PointerDown(Vector2 position) => PointerDrag(position);

    internal override void PointerDrag(Vector2 position)
    {
        var r = ScreenRect;
        if (r.width > 0f)
            normalizedValue = (position.X - r.x) / r.width;
    }

    private void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v))
            return;
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (whole)
        {
            v = MathF.Round(v, MidpointRounding.AwayFromZero);
            // Rounding may step outside a range such as 0.5..2.5; the range wins.
            if (v < lo)
                v = MathF.Ceiling(lo) <= hi ? MathF.Ceiling(lo) : lo;
            else if (v > hi)
                v = MathF.Floor(hi) >= lo ? MathF.Floor(hi) : hi;
        }
        if (v == current)
            return;
        current = v;
        if (notify)
            onValueChanged.InvokeLogged(this, current);
    }
}
