using System.Numerics;
using Quillmere.Platform;
using Quillmere.Tests.Panels;

namespace Quillmere.Tests.Input;

/// <summary>Plays the game as a player without a mouse: only key presses or pad buttons, never the pointer.</summary>
internal static class KeyDriver
{
    public static string PathOf(Selectable s) => s.Transform.Path;

    public static IReadOnlyList<string> Order(HeadlessHost host) => host.Focus.Order.Select(PathOf).ToList();

    /// <summary>Shows the ring (the first key only does that), then Tabs until a control matches.</summary>
    public static void TabTo(HeadlessHost host, Func<Selectable, bool> match, string what)
    {
        if (!host.Focus.RingVisible) host.PressKey(Key.Tab);
        for (int i = 0; i < 80; i++)
        {
            if (host.Focus.Focused is { } f && match(f)) return;
            host.PressKey(Key.Tab);
        }
        Assert.Fail($"Tab never reached {what}; the order is: {string.Join(" | ", Order(host))}");
    }

    public static void TabTo(HeadlessHost host, string pathEnd) => TabTo(host, s => PathOf(s).EndsWith(pathEnd, StringComparison.Ordinal), pathEnd);

    /// <summary>Walks the pad's d-pad towards a control, always along the longer way to go.</summary>
    public static void PadTo(HeadlessHost host, Func<Selectable, bool> match, string what)
    {
        if (!host.Focus.RingVisible) host.PressPad(PadButton.Down);
        for (int i = 0; i < 80; i++)
        {
            var f = host.Focus.Focused;
            if (f is not null && match(f)) return;
            var target = host.Focus.Order.FirstOrDefault(match);
            Assert.True(target is not null, $"{what} is not reachable; the order is: {string.Join(" | ", Order(host))}");
            var d = target!.RectTransform!.ScreenRect.Center - (f?.RectTransform?.ScreenRect.Center ?? Vector2.Zero);
            var first = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.Y > 0 ? PadButton.Up : PadButton.Down) : (d.X > 0 ? PadButton.Right : PadButton.Left);
            host.PressPad(first);
            if (host.Focus.Focused != f) continue;
            // Nothing that way in line: take the other axis.
            var second = MathF.Abs(d.Y) >= MathF.Abs(d.X) ? (d.X > 0 ? PadButton.Right : PadButton.Left) : (d.Y > 0 ? PadButton.Up : PadButton.Down);
            host.PressPad(second);
        }
        Assert.Fail($"the pad never reached {what}; the order is: {string.Join(" | ", Order(host))}");
    }

    public static void PadTo(HeadlessHost host, string pathEnd) => PadTo(host, s => PathOf(s).EndsWith(pathEnd, StringComparison.Ordinal), pathEnd);

    /// <summary>Waits as a player does until a control can be reached (a popup's catcher lets go after a moment).</summary>
    public static void WaitFor(HeadlessHost host, string pathEnd, double seconds = 10)
    {
        for (double t = 0; t < seconds; t += 0.25)
        {
            if (host.Focus.Order.Any(s => PathOf(s).EndsWith(pathEnd, StringComparison.Ordinal))) return;
            host.StepSeconds(0.25);
        }
        Assert.Fail($"{pathEnd} never became reachable; the order is: {string.Join(" | ", Order(host))}");
    }

    /// <summary>Presses Enter on the popup catcher (or Esc) until it lets go, as a keyboard player dismisses a popup.</summary>
    public static void DismissPopups(HeadlessHost host, bool pad = false)
    {
        for (int i = 0; i < 60; i++)
        {
            var black = host.Find("UITip/Black");
            if (black is null || !black.ActiveInHierarchy) return;
            if (host.Focus.Focused?.GameObject == black)
            {
                if (pad) host.PressPad(PadButton.A);
                else host.PressKey(Key.Enter);
            }
            // With the ring elsewhere (a drop waits under it), Esc or B closes the popup as a click would.
            else if (Quillmere.UI.Tip.Instance?.Closable == true)
            {
                if (pad) host.PressPad(PadButton.B);
                else host.PressKey(Key.Escape);
            }
            host.StepSeconds(0.25);
        }
        Assert.Fail("the popup still covers the screen after 15 seconds; focus " + (host.Focus.Focused is { } f ? PathOf(f) : "none") + "; order " + string.Join(" | ", Order(host)));
    }

    public static HeadlessHost Returning(string lan = "en", int seed = 1, IReadOnlyDictionary<string, object>? extra = null)
    {
        var values = new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Lan"] = lan };
        if (extra is not null)
            foreach (var (k, v) in extra) values[k] = v;
        var host = ShopTestKit.BootReturningPlayer(seed, Support.GameHost.DataDirWith(values));
        host.Step(3);
        return host;
    }
}
