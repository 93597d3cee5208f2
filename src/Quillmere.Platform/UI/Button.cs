namespace Quillmere.Platform;

public sealed class Button : Selectable, IPointerTarget
{
    public UiEvent onClick { get; }

    public Button()
    {
        onClick = new(this, nameof(onClick));
    }

    /// <summary>Pictures for the pressed and the disabled look; null keeps the normal picture tinted.</summary>
    public Sprite? PressedSprite, DisabledSprite;

    public void OnPointerDown(in PointerEvent e) => IsPressed = true;
    public void OnPointerUp(in PointerEvent e) => IsPressed = false;
    public void OnPointerClick(in PointerEvent e) => onClick.Invoke();
}
