namespace Quillmere.Desktop.Services;

/// <summary>Where the pointer is on the whole desktop, also while the window lets clicks through.</summary>
internal interface IPointerPosition
{
    /// <summary>Screen pixels, or null when the desktop cannot tell.</summary>
    (int X, int Y)? Pointer();
}
