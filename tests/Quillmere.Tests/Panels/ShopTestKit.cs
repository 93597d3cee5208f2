using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.Panels;

/// <summary>Boots a returning player into the game and opens economy panels as the HUD or a drop does.</summary>
internal static class ShopTestKit
{
    /// <summary>A player who has adopted a dog already, so no first-start panel stands in the way.</summary>
    public static HeadlessHost BootReturningPlayer(int seed = 1, string? dataDir = null)
    {
        var dir = dataDir ?? GameHost.DataDirWith(new Dictionary<string, object>
        {
            ["FirstEnter"] = 1,
            ["DOG"] = 1,
            ["Lan"] = "en",
        });
        var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Seed = seed });
        host.Step(2);
        return host;
    }

    /// <summary>Loads a panel scene additively and marks a panel open, as its opener does.</summary>
    public static void Open(HeadlessHost host, string scene)
    {
        BasicUIManager.isUI = true;
        SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded(scene), scene + " did not load: " + string.Join(" | ", host.Errors));
    }

    /// <summary>The active rows of a list, in order, by name (the template row "Bg" excluded).</summary>
    public static List<string> Rows(HeadlessHost host, string contentPath)
    {
        var content = host.Find(contentPath);
        Assert.NotNull(content);
        var names = new List<string>();
        var t = content!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf && child.Name != "Bg") names.Add(child.Name);
        }
        return names;
    }

    public static string? TextAt(HeadlessHost host, string path) => host.Find<Text>(path)?.text;

    /// <summary>The tip strip's text when the overlay shows it, else null.</summary>
    public static string? ShownTip(HeadlessHost host)
    {
        var tip = host.Find("UITip/Tip");
        return tip is not null && tip.ActiveInHierarchy ? tip.Transform.Find("Text")?.GameObject.GetComponent<Text>()?.text : null;
    }

    /// <summary>Clicks the popup catcher away as a player does once the popup lets go (within 10 seconds).</summary>
    public static void DismissPopups(HeadlessHost host)
    {
        for (int i = 0; i < 40; i++)
        {
            var black = host.Find("UITip/Black");
            if (black is null || !black.ActiveInHierarchy) return;
            host.Click("UITip/Black");
            host.StepSeconds(0.25);
        }
        Assert.Fail("the popup still covers the screen after 10 seconds");
    }
}
