using Quillmere.Platform;
using Quillmere.Tests.Support;

namespace Quillmere.Tests.Settings;

/// <summary>Boots a returning player into the game and works the settings screens as a player would.</summary>
internal static class SettingsHost
{
    public const string Panel = "SheZhi/Panel";
    public const string TermsToggle = "SheZhi/Panel/TiaoKuan/Toggle";
    public const string Close = "SheZhi/Panel/Close";
    public const string Body = "TiaoKuan/Panel/Scroll/Content";
    public const string TipText = "UITip/Tip/Text";

    /// <summary>A store of a player who has adopted a pet, optionally with a saved language.</summary>
    public static string ReturningPlayer(string? lan = null)
    {
        var values = new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1 };
        if (lan is not null) values["Lan"] = lan;
        return GameHost.DataDirWith(values);
    }

    public static HeadlessHost BootReturning(string? lan = null, string? dataDir = null) =>
        GameHost.BootIntoGame(new HostOptions { DataDirectory = dataDir ?? ReturningPlayer(lan) });

    public static void OpenSettings(HeadlessHost host)
    {
        Assert.True(host.Click("BasicUI/wood/shezhi"), "the HUD's settings button could not be pressed");
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SheZhi"), "the settings panel did not open");
    }

    public static string? TextAt(HeadlessHost host, string path) => host.Find<Text>(path)?.text;

    public static string UiText(int id, string lan)
    {
        foreach (var record in Quillmere.Data.DATA.UIList)
            if (record.id == id) return Quillmere.Data.DATA.GetLan(record, lan) ?? "";
        return "";
    }

    /// <summary>Drags the language list until the button is under the pointer's reach, then presses it.</summary>
    public static void ClickLanguage(HeadlessHost host, string code)
    {
        var path = "SheZhi/Panel/Scroll/Content/Lan_" + code;
        var button = host.Find(path);
        Assert.NotNull(button);
        var list = host.Find("SheZhi/Panel/Scroll")!.RectTransform!.ScreenRect;
        for (int drag = 0; drag < 20 && !host.CanPointerReach(button!, button!.RectTransform!.ScreenRect.Center); drag++)
        {
            // Up shows the rows below the list's bottom edge, down those above its top edge.
            float dy = button.RectTransform.ScreenRect.Center.Y < list.Center.Y ? list.Height * 0.5f : -list.Height * 0.5f;
            var from = new System.Numerics.Vector2(list.Center.X, list.Center.Y - dy * 0.5f);
            host.Drag(from, from + new System.Numerics.Vector2(0, dy));
        }
        Assert.True(host.Click(path), $"the button of \"{code}\" could not be reached");
        host.Step();
    }
}
