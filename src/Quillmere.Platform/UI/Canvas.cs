namespace Quillmere.Platform;

/// <summary>The root of a screen-space interface; canvases draw above the world, by sort order.</summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>
    /// Child path of the part whose first control takes the keyboard focus when this interface
    /// opens (a panel's list, its main button); empty means its first control in reading order.
    /// </summary>
    public string FocusStart = "";

    /// <summary>
    /// False for a layer whose controls come and go by themselves (falling drops): they can be
    /// reached with Tab, but the focus never starts there and they never take it from a panel.
    /// </summary>
    public bool TakesFocus = true;
}
