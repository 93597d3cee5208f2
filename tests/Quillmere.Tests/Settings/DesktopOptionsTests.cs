/*
 * Tests the settings panel's two desktop switches against a fake desktop session, so that nothing
 * on the real machine is changed. FakeDesktop stands for the log-in entry and records each request
 * to set it; Boot passes it to the host along with a returning player's saved values. The log-in
 * switch must mirror what the desktop reports, while the reminders switch is backed by saved
 * preferences. Failures and unusable saved values are expected as lines in host.Errors.
 */
using Quillmere.Data;
using Quillmere.Platform;
using Quillmere.Settings;
using Quillmere.Tests.Support;
using Quillmere.UI;

namespace Quillmere.Tests.Settings;

/// <summary>A desktop as a test sees it: the log-in entry as a flag, and the notifications it was asked to show.</summary>
internal sealed class FakeDesktop(LoginStart login, bool on = false, bool failSet = false) : IDesktopSession
{
    public LoginStart LoginStart { get; } = login;
    public bool StartsAtLogin { get; private set; } = on;
    public List<bool> Sets { get; } = [];
    public List<DesktopNotice> Notices { get; } = [];

    /// <summary>
    /// The request is recorded before the outcome is decided, so a refused attempt still appears in
    /// Sets. On failure StartsAtLogin keeps its old value and problem carries the reason, which the
    /// panel is expected to report.
    /// </summary>
    public bool SetStartAtLogin(bool enabled, out string? problem)
    {
        Sets.Add(enabled);
        problem = failSet ? "the folder is read-only" : null;
        if (!failSet) StartsAtLogin = enabled;
        return !failSet;
    }

    public void Notify(DesktopNotice notice) => Notices.Add(notice);
}

/// <summary>The settings panel's switches for starting with the session and for the reminders.</summary>
[Collection("game")]
public sealed class DesktopOptionsTests
{
    private const string Block = "SheZhi/Panel/Desktop/";

    private static HeadlessHost Boot(IDesktopSession desktop, string lan = "en", Dictionary<string, object>? more = null)
    {
        var values = new Dictionary<string, object> { ["FirstEnter"] = 1, ["DOG"] = 1, ["Name"] = 1, ["Lan"] = lan };
        // Extra values are written last and so replace a default with the same key; null adds
        // nothing.
        foreach (var (k, v) in more ?? []) values[k] = v;
        return GameHost.BootIntoGame(new HostOptions { DataDirectory = GameHost.DataDirWith(values), Desktop = desktop });
    }

    // What the switch offers follows the desktop: where it cannot work it is greyed out, skipped
    // by the keyboard and says why in one line; where it can, it shows whether the entry is there.
    [Theory]
    [InlineData(LoginStart.Available, false, "en", null)]
    [InlineData(LoginStart.Available, true, "ara", null)]
    [InlineData(LoginStart.NotInstalled, false, "jp", DesktopOptions.NotInstalledText)]
    [InlineData(LoginStart.Unsupported, false, "ru", DesktopOptions.UnsupportedText)]
    public void The_login_switch_shows_the_desktops_entry_or_why_it_cannot_be_set(LoginStart login, bool on, string lan, int? reason)
    {
        using var host = Boot(new FakeDesktop(login, on), lan);
        SettingsHost.OpenSettings(host);
        host.Step();
        var toggle = host.Find<Toggle>(Block + "Login")!;
        // Only an available desktop makes the switch usable, but its on or off state is checked in
        // each case.
        Assert.Equal(login == LoginStart.Available, toggle.Interactable);
        Assert.Equal(on, toggle.isOn);
        Assert.Equal(SettingsHost.UiText(DesktopOptions.LoginText, lan), SettingsHost.TextAt(host, Block + "LoginLabel"));
        var line = host.Find(Block + "LoginReason")!;
        Assert.Equal(reason is not null, line.ActiveInHierarchy);
        if (reason is { } id) Assert.Equal(SettingsHost.UiText(id, lan), SettingsHost.TextAt(host, Block + "LoginReason"));
        // The focus order is what the keyboard walks through. Reminders must be in it in each
        // case, as that switch does not depend on log-in support.
        var order = host.Focus.Order.Select(s => s.Transform.Path).ToList();
        Assert.Contains(Block + "Reminders", order);
        Assert.Equal(login == LoginStart.Available, order.Contains(Block + "Login"));
    }

    [Fact]
    public void Switching_login_on_and_off_sets_the_entry_and_a_failure_leaves_the_switch_showing_the_truth()
    {
        var desktop = new FakeDesktop(LoginStart.Available);
        using (var host = Boot(desktop))
        {
            SettingsHost.OpenSettings(host);
            Assert.True(host.Click(Block + "Login"));
            host.Step();
            Assert.True(desktop.StartsAtLogin);
            Assert.True(host.Find<Toggle>(Block + "Login")!.isOn);
            // By keyboard too: focus the switch (the first key shows the ring) and press Enter.
            host.Focus.Focus(host.Find<Toggle>(Block + "Login")!);
            host.PressKey(Key.Enter);
            // The first Enter only brings up the focus ring and the second flips the switch. That
            // is why Sets holds two entries, true from the mouse click and false from the
            // keyboard, and not three.
            host.PressKey(Key.Enter);
            host.Step();
            Assert.Equal([true, false], desktop.Sets);
            Assert.False(host.Find<Toggle>(Block + "Login")!.isOn);
            Assert.Empty(host.Errors);
        }

        var failing = new FakeDesktop(LoginStart.Available, failSet: true);
        using (var host = Boot(failing))
        {
            SettingsHost.OpenSettings(host);
            Assert.True(host.Click(Block + "Login"));
            host.Step();
            // One refused request and no retry: the switch falls back to off, which is what the
            // desktop still reports, and the desktop's reason reaches the error list.
            Assert.Equal([true], failing.Sets);
            Assert.False(host.Find<Toggle>(Block + "Login")!.isOn);
            Assert.Contains(host.Errors, e => e.Contains("read-only"));
        }
    }

    [Fact]
    public void The_reminders_switch_is_on_by_default_and_its_choice_is_saved_at_once_and_read_back()
    {
        var dir = SettingsHost.ReturningPlayer("en");
        using (var host = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir, Desktop = new FakeDesktop(LoginStart.Available) }))
        {
            SettingsHost.OpenSettings(host);
            var toggle = host.Find<Toggle>(Block + "Reminders")!;
            Assert.True(toggle.isOn);
            Assert.True(host.Click(Block + "Reminders"));
            host.Step();
            Assert.False(DesktopSettings.Reminders);
        }
        // Written when switched, not at a later save.
        var store = new PreferencesStore(dir, null);
        // The fallback of -1 tells a missing key apart from a stored 0, so 0 proves that the
        // choice was written.
        Assert.Equal(0, store.GetInt(DesktopSettings.RemindersKey, -1));
        using (var again = GameHost.BootIntoGame(new HostOptions { DataDirectory = dir }))
        {
            SettingsHost.OpenSettings(again);
            Assert.False(again.Find<Toggle>(Block + "Reminders")!.isOn);
        }
    }

    /// <summary>
    /// A saved switch value of 5 is neither on nor off and counts as on. The times "x" lead to a
    /// message with "never", and "100,200" to one with "three times".
    /// </summary>
    [Theory]
    [InlineData(5, "\"x\"", true, "never")]
    [InlineData(1, "\"100,200\"", true, "three times")]
    public void Unusable_saved_reminder_values_get_one_line_and_a_sensible_value(object reminders, string times, bool expectOn, string says)
    {
        var more = new Dictionary<string, object>
        {
            [DesktopSettings.RemindersKey] = reminders,
            [DesktopSettings.ReminderTimesKey] = System.Text.Json.JsonDocument.Parse(times).RootElement.GetString()!,
        };
        using var host = Boot(new FakeDesktop(LoginStart.Available), more: more);
        Assert.Equal(expectOn, DesktopSettings.Reminders);
        Assert.Contains(host.Errors, e => e.Contains(DesktopSettings.ReminderTimesKey) && e.Contains(says));
        // Only 5 earns a line of its own, naming the key and the value; 1 is a valid setting, so
        // that row expects just the message about the times.
        if (reminders is 5) Assert.Contains(host.Errors, e => e.Contains(DesktopSettings.RemindersKey + " 5"));
    }
}
