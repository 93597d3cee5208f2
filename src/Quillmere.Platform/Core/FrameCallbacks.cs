namespace Quillmere.Platform;

/// <summary>The per-frame callbacks a component type overrides, as it declares in <see cref="Component.Ticks"/>.</summary>
[Flags]
public enum FrameCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
}
