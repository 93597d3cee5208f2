using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.Data;

/// <summary>
/// Reader code for the six data tables, generated at build time with the record reading rules.
/// Each table is named "...Table" because the generator already names a record list "...Array".
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(ShopDataArray), TypeInfoPropertyName = "ShopDataTable")]
[JsonSerializable(typeof(DogArray), TypeInfoPropertyName = "DogTable")]
[JsonSerializable(typeof(ShopWordArray), TypeInfoPropertyName = "ShopWordTable")]
[JsonSerializable(typeof(DogWordArray), TypeInfoPropertyName = "DogWordTable")]
[JsonSerializable(typeof(PayDataArray), TypeInfoPropertyName = "PayDataTable")]
[JsonSerializable(typeof(UIArray), TypeInfoPropertyName = "UITable")]
public sealed partial class DataJson : JsonSerializerContext;
