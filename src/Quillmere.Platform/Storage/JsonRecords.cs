using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillmere.Platform;

/// <summary>A data asset that cannot be read; the message names the asset and the fault.</summary>
public sealed class DataAssetException(string message) : Exception(message);

/// <summary>
/// Fills records (public fields) from JSON by field name: undeclared keys are ignored, absent
/// keys leave the field empty, and malformed text is reported with the asset path and position.
/// The record types come with reader code generated at build time (a JSON context declared with
/// <see cref="RecordJsonOptions"/>'s settings), so nothing is looked up by reflection and a
/// trimmed, ahead-of-time compiled program reads them the same way.
/// </summary>
public static class JsonRecords
{
    public static T Read<T>(string text, string assetPath, JsonTypeInfo<T> type) where T : class
    {
        RecordJsonOptions.Check(type);
        try
        {
            return JsonSerializer.Deserialize(text, type) ?? throw new DataAssetException($"{assetPath}: the asset is empty (null)");
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, position {(ex.BytePositionInLine ?? 0) + 1}" : "";
            // The reader's message ends in its own "Path: ... | LineNumber: ..." tail, which the position above replaces.
            var what = ex.Message;
            int tail = what.IndexOf(" Path:", StringComparison.Ordinal);
            if (tail < 0) tail = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (tail > 0) what = what[..tail];
            what = what.TrimEnd('.', ' ');
            if (ex.Path is { Length: > 1 } jsonPath) what += $" (at {jsonPath})";
            throw new DataAssetException($"{assetPath}: malformed data{where}: {OneLine(what)}");
        }
    }

    // The parser quotes the offending characters, which may be line breaks or other controls.
    private static string OneLine(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s) sb.Append(char.IsControl(c) ? ' ' : c);
        return sb.ToString();
    }

    /// <summary>
    /// Loads a text asset and reads it, or takes the records read ahead from the same text
    /// (<see cref="RecordsReadAhead"/>); a missing asset is a <see cref="DataAssetException"/>.
    /// </summary>
    public static T Load<T>(ResourceLoader loader, string assetPath, JsonTypeInfo<T> type) where T : class
    {
        var asset = loader.Load<TextAsset>(assetPath) ?? throw new DataAssetException($"{assetPath}: the data asset is missing");
        return RecordsReadAhead.TryTake<T>(assetPath, asset.Text, out var ready) ? ready : Read(asset.Text, assetPath, type);
    }

    /// <summary>
    /// Reads the text on this thread (a worker) and keeps the records for the game's own load of
    /// the same asset. A text that cannot be read keeps nothing: the game's load reads it again and
    /// reports the fault as usual.
    /// </summary>
    public static void ReadAhead<T>(string text, string assetPath, JsonTypeInfo<T> type) where T : class
    {
        T records;
        try
        {
            records = Read(text, assetPath, type);
        }
        catch (DataAssetException)
        {
            return;
        }
        RecordsReadAhead.Put(assetPath, text, records);
    }
}
