using System.Globalization;

namespace Quillmere.Panels;

/// <summary>The list rows that the shop panels and the pet choice build from their row template.</summary>
internal static class ShopRow
{
    /// <summary>The name of the inactive template row that every rebuild leaves in place.</summary>
    public const string TemplateName = "Bg";

    /// <summary>The clear space a label keeps from each end of its button, in layout units: past the pill's rim.</summary>
    public const float LabelInset = 24f;

    /// <summary>Removes the rows of a list; with <paramref name="keepTemplate"/> the template row "Bg" stays.</summary>
    public static void Clear(GameObject content, bool keepTemplate)
    {
        var t = content.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (keepTemplate && child.Name == TemplateName) continue;
            // Hidden at once so the list lays out and finds only the new rows in this frame;
            // the object itself goes at the end of the frame.
            child.SetActive(false);
            GameObject.Destroy(child);
        }
    }

    /// <summary>Fills a row copy's picture, name and button label and returns its "Buy" button.</summary>
    public static Button? Fill(GameObject row, string name, Sprite? icon, string? title, string? label, Sprite? currency)
    {
        row.Name = name;
        var t = row.Transform;
        var image = t.Find("Icon")?.GameObject.GetComponent<Image>();
        if (image is not null) image.Sprite = icon;
        var text = t.Find("Name")?.GameObject.GetComponent<Text>();
        if (text is not null) text.text = title ?? "";
        var price = t.Find("Buy/price")?.GameObject.GetComponent<Text>();
        if (price is not null) price.text = label ?? "";
        var coin = t.Find("Buy/Coin");
        if (coin is not null)
        {
            if (currency is not null) coin.GameObject.GetComponent<Image>()!.Sprite = currency;
            else
            {
                // No currency shown: the label takes the whole button but its rounded ends.
                coin.GameObject.SetActive(false);
                if (price?.RectTransform is { } rt)
                {
                    rt.SizeDelta = new Vector2(-2 * LabelInset, rt.SizeDelta.Y);
                    rt.AnchoredPosition = new Vector2(0, rt.AnchoredPosition.Y);
                }
            }
        }
        return t.Find("Buy")?.GameObject.GetComponent<Button>();
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A need after a gain: whole points from 0 to 100.</summary>
    public static int RaiseNeed(int need, int gain) => (int)Math.Clamp((long)need + gain, 0, 100);
}
