using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quillmere.Platform;

/// <summary>
/// The reading rules every record context must be generated with: public fields by exact name,
/// comments and trailing commas allowed, numbers only as numbers. A context declares them as
/// <c>[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip,
/// AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.Strict)]</c>; a context generated
/// otherwise would read tables differently in silence, so it is refused at its first use.
/// </summary>
public static class RecordJsonOptions
{
    public static void Check(JsonTypeInfo type)
    {
        var o = type.Options;
        if (!o.IncludeFields || o.ReadCommentHandling != JsonCommentHandling.Skip || !o.AllowTrailingCommas
            || o.NumberHandling != JsonNumberHandling.Strict || o.PropertyNameCaseInsensitive)
        {
            throw new ArgumentException($"the JSON context of {type.Type.Name} is not generated with the record reading rules", nameof(type));
        }
    }
}
