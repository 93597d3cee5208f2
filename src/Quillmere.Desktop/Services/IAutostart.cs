using Quillmere.Platform;

namespace Quillmere.Desktop.Services;

/// <summary>Starting the installed game, in companion mode, when the player logs in.</summary>
internal interface IAutostart
{
    LoginStart Availability { get; }

    /// <summary>The entry is in place now.</summary>
    bool IsOn { get; }

    /// <summary>Puts the entry in place or removes it; false with the reason when that failed.</summary>
    bool Set(bool on, out string? problem);
}
