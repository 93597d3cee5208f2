using Quillmere.Platform;

namespace Quillmere.Tests.UI;

/// <summary>The welcome-back tip comes after the dog's greeting when the player was away an hour or more.</summary>
internal static class WelcomeWait
{
    /// <summary>Steps until the welcome-back tip shows; fails past the greeting's longest time.</summary>
    public static void StepUntilWelcome(HeadlessHost host)
    {
        var strip = host.Find("UITip/Tip")!;
        for (int i = 0; i < 60 * 8 && !strip.ActiveSelf; i++) host.Step();
        Assert.True(strip.ActiveSelf, "no welcome-back tip within 8 seconds");
    }
}
