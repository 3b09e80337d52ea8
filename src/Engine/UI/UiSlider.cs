using System.Numerics;
using StuntDrive.Engine.Rendering;

namespace StuntDrive.Engine.UI;

/// <summary>A horizontal slider between <see cref="MinValue"/> and <see cref="MaxValue"/>; drag it or adjust it with left/right.</summary>
public sealed class UiSlider : UiSelectable
{
    private float minValue, maxValue = 1f, value;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; Value = this.value; } }
    public float MaxValue { get => maxValue; set { maxValue = value; Value = this.value; } }
    public bool WholeNumbers { get; set; }

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v, IsAttached ? Runtime : null);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Clamp(v);

    /// <summary>0..1 position of the value between the ends.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public Color FillColor { get; set; } = new(255, 150, 30, 255);
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Step of one left/right press: 1 for whole numbers, else a tenth of the range.</summary>
    public float KeyStep => WholeNumbers ? 1f : (maxValue - minValue) / 10f;

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    protected internal override void OnDrag(Vector2 pointer)
    {
        var r = ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((pointer.X - r.X) / r.Width, 0f, 1f);
        Value = minValue + t * (maxValue - minValue);
    }

    protected internal override bool OnAdjust(int direction)
    {
        Value = value + direction * KeyStep;
        return true;
    }
}
