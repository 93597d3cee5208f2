namespace Quillmere.Platform;

/// <summary>A widget the player can press; it takes nothing while not interactable.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;

    /// <summary>
    /// False for a control that only widens the hit area of another one doing the same thing, so
    /// the keyboard stops once per action.
    /// </summary>
    public bool Focusable = true;

    /// <summary>True while the pointer is held on it, for the renderer's pressed look.</summary>
    public bool IsPressed { get; internal set; }

    public virtual bool AcceptsPointer => Interactable && IsActiveAndEnabled;
}
