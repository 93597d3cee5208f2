/*
 * Keeps an on/off state that a click flips through isOn, which updates the graphic and then
 * notifies listeners, only when the state really changes.
 */
namespace Quillmere.Platform;

/// <summary>An on/off box; the graphic (a check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerTarget
{
    private bool _isOn;
    public GameObject? Graphic;
    public UiEvent<bool> onValueChanged { get; }

    public Toggle()
    {
        onValueChanged = new(this, nameof(onValueChanged));
    }

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Graphic?.SetActive(value);
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>
    /// Applies the graphic even when the value is the same, so it can bring a newly assigned
    /// graphic into step.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Graphic?.SetActive(value);
    }

    public void OnPointerDown(in PointerEvent e) => IsPressed = true;
    public void OnPointerUp(in PointerEvent e) => IsPressed = false;
    public void OnPointerClick(in PointerEvent e) => isOn = !_isOn;
}
