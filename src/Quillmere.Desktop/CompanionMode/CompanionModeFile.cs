using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Desktop.Window;

namespace Quillmere.Desktop.CompanionMode;

/// <summary>
/// The mode the window was last in, "full" or "companion", kept as the field <c>mode</c> of the
/// window-state file (not the save: it is this desktop's choice, not the pet's), so a game
/// closed or killed on the desktop comes back there.
/// </summary>
internal static class CompanionModeFile
{
    public const string Field = "mode";
    public const string Full = "full";
    public const string Companion = "companion";

    /// <summary>True when the file says the last run was in companion mode; anything else is the full game.</summary>
    public static bool Read(string? path, Action<string> log)
    {
        if (path is null) return false;
        return Read(WindowState.Load(path, log));
    }

    /// <summary>The same, from a state already read (the window's, so a bad file is told of once).</summary>
    public static bool Read(WindowState state) =>
        state.GetOther(Field) is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() == Companion;

    /// <summary>The field's value for a mode.</summary>
    public static JsonNode Value(bool companion) => JsonValue.Create(companion ? Companion : Full);
}
