/*
 * Holds the game's table records and the array holders that group them. Each record answers a
 * lookup by field name through a switch, with no reflection: its own fields are tried first, then
 * localised kinds pass the name to the base class for the ten language texts. Numbers come back as
 * invariant-culture text, so the result does not vary with the system's locale. A new field needs
 * its own case, or a lookup by its name returns false.
 */
using System.Globalization;

namespace Quillmere.Data;

/// <summary>One buyable thing: a food (1), drink (2), toy (3) or background scene (4).</summary>
public sealed class ShopData : LocalisedRecord
{
    public int id;
    public string? name;
    /// <summary>
    /// PUB's load check accepts a saved scene only when its entry has type 4 here.
    /// </summary>
    public int type;
    public int price;
    public int buff;

    /// <summary>
    /// Names match by exact case. True means the field is declared, not that it has text: an unset
    /// name gives true with a null value.
    /// </summary>
    public override bool TryGetField(string field, out string? value)
    {
        switch (field)
        {
            case "id": value = Num(id); return true;
            case "name": value = name; return true;
            case "type": value = Num(type); return true;
            case "price": value = Num(price); return true;
            case "buff": value = Num(buff); return true;
            default: return base.TryGetField(field, out value);
        }
    }
}

/// <summary>An entry of one of the dog table's lists: a breed, a hobby, a need band or a language.</summary>
public sealed class Dog : LocalisedRecord
{
    public int id;
    public string? name;
    public int type;

    public override bool TryGetField(string field, out string? value)
    {
        switch (field)
        {
            case "id": value = Num(id); return true;
            case "name": value = name; return true;
            case "type": value = Num(type); return true;
            default: return base.TryGetField(field, out value);
        }
    }
}

/// <summary>A currency offer; it has no language texts.</summary>
public sealed class PayData : IRecord
{
    public int id;
    public string? name;
    public int get;
    public float cost;
    public int get_type;
    public int cost_type;
    public int type;

    /// <summary>
    /// Ends the search itself, since there is no localised base to ask: "en" gives false and null
    /// here.
    /// </summary>
    public bool TryGetField(string field, out string? value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (field)
        {
            case "id": value = id.ToString(inv); return true;
            case "name": value = name; return true;
            case "get": value = get.ToString(inv); return true;
            // At most seven significant digits are kept, which hides float noise: 4.99f gives
            // "4.99", while 1234.5678f is rounded to "1234.568".
            case "cost": value = cost.ToString("G7", inv); return true;
            case "get_type": value = get_type.ToString(inv); return true;
            case "cost_type": value = cost_type.ToString(inv); return true;
            case "type": value = type.ToString(inv); return true;
            default: value = null; return false;
        }
    }
}

/// <summary>A comment typed out after a purchase or an adoption.</summary>
public sealed class ShopWord : LocalisedRecord
{
    public int id;
    public int type;

    public override bool TryGetField(string field, out string? value)
    {
        switch (field)
        {
            case "id": value = Num(id); return true;
            case "type": value = Num(type); return true;
            default: return base.TryGetField(field, out value);
        }
    }
}

/// <summary>A line the dog says in its speech bubble.</summary>
public sealed class DogWord : LocalisedRecord
{
    public int id;

    public override bool TryGetField(string field, out string? value)
    {
        // One field of its own needs no switch; other names go to the language texts, where an
        // unknown one gives false.
        if (field == "id") { value = Num(id); return true; }
        return base.TryGetField(field, out value);
    }
}

/// <summary>An interface text, shown by the widgets whose field is named Text followed by its id.</summary>
public sealed class UI : LocalisedRecord
{
    public int id;

    public override bool TryGetField(string field, out string? value)
    {
        if (field == "id") { value = Num(id); return true; }
        return base.TryGetField(field, out value);
    }
}

public sealed class ShopDataArray
{
    /// <summary>
    /// Starts empty rather than null, so a length test works before any data is assigned.
    /// </summary>
    public ShopData[] ShopData = [];
}

public sealed class DogArray
{
    /// <summary>
    /// The breeds: PUB checks the saved DOG against them and falls back to the first entry's id, so
    /// their order matters.
    /// </summary>
    public Dog[] Dog = [];
    public Dog[] AiHao = [];
    public Dog[] JiE = [];
    public Dog[] KouKe = [];
    public Dog[] KaiXin = [];
    public Dog[] Lan = [];
}

public sealed class ShopWordArray
{
    public ShopWord[] Food = [];
    public ShopWord[] Drink = [];
    public ShopWord[] Toy = [];
    public ShopWord[] Scene = [];
}

public sealed class DogWordArray
{
    public DogWord[] DogWord = [];
}

public sealed class PayDataArray
{
    public PayData[] PayData = [];
}

public sealed class UIArray
{
    public UI[] UI = [];
}
