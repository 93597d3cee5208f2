namespace Quillmere.Data;

/// <summary>
/// A data record whose fields can be found by name at run time. Each kind lists its own declared
/// fields, so a name the kind does not declare finds nothing.
/// </summary>
public interface IRecord
{
    /// <summary>The field's value as text; false when the kind declares no such field.</summary>
    bool TryGetField(string field, out string? value);
}

/// <summary>The ten language texts that end every localised record, in their fixed order.</summary>
public abstract class LocalisedRecord : IRecord
{
    public string? zh, cht, en, fra, de, jp, spa, pt, ara, ru;

    public virtual bool TryGetField(string field, out string? value)
    {
        switch (field)
        {
            case "zh": value = zh; return true;
            case "cht": value = cht; return true;
            case "en": value = en; return true;
            case "fra": value = fra; return true;
            case "de": value = de; return true;
            case "jp": value = jp; return true;
            case "spa": value = spa; return true;
            case "pt": value = pt; return true;
            case "ara": value = ara; return true;
            case "ru": value = ru; return true;
            default: value = null; return false;
        }
    }

    protected static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
