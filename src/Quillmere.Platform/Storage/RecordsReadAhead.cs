using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Quillmere.Platform;

/// <summary>
/// Records read from a data asset's text before the game asks for them (the start-up worker reads
/// the data tables while the window opens, see <see cref="JsonRecords.ReadAhead"/>). The first load
/// of the same asset with the same text takes them instead of reading the text again; a load of
/// other text, or before the worker is done, reads as usual. What the game gets is therefore the
/// same either way, only sooner. Records are handed over once: the taker owns them from then on.
/// </summary>
public static class RecordsReadAhead
{
    private static readonly ConcurrentDictionary<string, (string Text, object Records)> Ready = new(StringComparer.Ordinal);

    /// <summary>Keeps the records read from this text of the asset for the next load of it. Any thread.</summary>
    public static void Put(string assetPath, string text, object records) => Ready[assetPath] = (text, records);

    /// <summary>The records read ahead from exactly this text of the asset, once; false when there are none.</summary>
    public static bool TryTake<T>(string assetPath, string text, [NotNullWhen(true)] out T? records) where T : class
    {
        records = null;
        if (!Ready.TryRemove(assetPath, out var entry)) return false;
        if (entry.Records is not T typed || !string.Equals(entry.Text, text, StringComparison.Ordinal)) return false;
        records = typed;
        return true;
    }
}
