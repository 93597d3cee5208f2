/*
 * Logs the focused control and the focus order for the HUD, for each panel opened by a click, and
 * again after Escape, so the paths can be read in the test output; only the clicks are asserted.
 */
using Xunit.Abstractions;
using Quillmere.Platform;
using Quillmere.Tests.UI;

namespace Quillmere.Tests.Input;

[Collection("game")]
public sealed class FocusProbe
{
    private readonly ITestOutputHelper _out;
    public FocusProbe(ITestOutputHelper o) => _out = o;

    [Fact]
    public void Dump()
    {
        using var host = HudHost.Returning();
        void Show(string what)
        {
            // Lets three frames run so the preceding click or key takes effect before focus is
            // read.
            host.Step(3);
            _out.WriteLine("== " + what + " focus=" + host.Focus.Focused?.Transform.Path);
            foreach (var s in host.Focus.Order) _out.WriteLine("  " + s.Transform.Path);
        }
        Show("hud");
        foreach (var (btn, scene) in new[] { ("BtnShop", "Shop"), ("wood/AddBone", "AddBone"), ("wood/AddCan", "AddCan"), ("BtnState", "State"), ("BtnScene", "ChangJing"), ("wood/shezhi", "SheZhi") })
        {
            Assert.True(host.Click("BasicUI/" + btn));
            Show(scene);
            host.PressKey(Key.Escape);
            Show("back from " + scene);
        }
    }
}
