/*
 * Turns pointer presses and drags into a value within the slider's range and shows it by moving
 * the anchors of the fill and handle. Value changes go through Set, which updates the visuals
 * before raising onValueChanged, so listeners see the new state. An ordinary slider follows the
 * pointer from the press on; a switch waits for the click, and _dragged, cleared on press and set
 * when a drag begins, stops that click from undoing the drag.
 */
using System.Numerics;

namespace Quillmere.Platform;

/// <summary>A horizontal bar whose value runs from MinValue to MaxValue; the fill and handle follow it.</summary>
public sealed class Slider : Selectable, IPointerTarget, IDragTarget
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1;
    public bool WholeNumbers;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;

    /// <summary>Fills from the right, for right-to-left languages.</summary>
    public bool RightToLeft
    {
        get => _rightToLeft;
        set
        {
            if (_rightToLeft == value) return;
            _rightToLeft = value;
            UpdateVisuals();
        }
    }

    private bool _rightToLeft;
    public UiEvent<float> onValueChanged { get; }

    public Slider()
    {
        onValueChanged = new(this, nameof(onValueChanged));
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// An empty or inverted range gives 0, which also avoids dividing by zero.
    /// </summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = MinValue;
        // Math.Clamp throws when its lower bound exceeds the upper, so the limits are put in order
        // first.
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, because changing MinValue or MaxValue moves the fill
        // without redrawing it.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 from right to left, with the handle
        // at 0.75.
        float from = _rightToLeft ? 1 - t : 0, to = _rightToLeft ? 1 : t;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(from, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(to, FillRect.AnchorMax.Y);
        }
        if (HandleRect is not null)
        {
            float at = _rightToLeft ? 1 - t : t;
            HandleRect.AnchorMin = new Vector2(at, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(at, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        var rt = RectTransform;
        if (rt is null) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((screen.X - r.X) / r.Width, 0, 1);
        // Mirrors the pointer's place to match the drawing: a press at 0.75 across gives t = 0.25.
        if (_rightToLeft) t = 1 - t;
        value = MinValue + t * (MaxValue - MinValue);
    }

    /// <summary>
    /// A whole-number slider with just two values is an on/off switch: a click anywhere on it,
    /// the knob included, flips it, and only a drag sets it from the pointer's place.
    /// </summary>
    public bool IsSwitch => WholeNumbers && MathF.Abs(MaxValue - MinValue) == 1;

    private bool _dragged;

    public void OnPointerDown(in PointerEvent e)
    {
        IsPressed = true;
        _dragged = false;
        if (!IsSwitch) SetFromPointer(e.Position);
    }

    public void OnPointerUp(in PointerEvent e) => IsPressed = false;

    public void OnPointerClick(in PointerEvent e)
    {
        if (IsSwitch && !_dragged && Interactable) value = _value == MaxValue ? MinValue : MaxValue;
    }

    public void OnBeginDrag(in PointerEvent e) => _dragged = true;
    public void OnDrag(in PointerEvent e) => SetFromPointer(e.Position);
}
