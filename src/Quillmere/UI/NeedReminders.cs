using System.Globalization;

namespace Quillmere.UI;

/// <summary>
/// Sends the desktop a reminder when a need runs low while the player works elsewhere ("Biscuit
/// is hungry", with the pet's picture); its action opens the shop on that need's tab. Looks once
/// a second; the rule is <see cref="ReminderRule"/>, the switch the settings panel's.
/// </summary>
public sealed class NeedReminders : Component
{
    /// <summary>Titles by need: hungry, thirsty, wants to play; then the line and the action's label.</summary>
    public const int HungryText = 2804, ThirstyText = 2805, PlayText = 2806, BodyText = 2807, ActionText = 2808;

    private readonly bool[] _armed = [true, true, true];
    private double _nextLook;

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        var now = Time.UnscaledTimeSinceStart;
        if (now < _nextLook) return;
        _nextLook = now + 1;
        Look();
    }

    /// <summary>Checks the three needs against the rule now (the ticker does it once a second).</summary>
    public void Look()
    {
        if (PUB.FirstEnter == 0 || PUB.DOG == 0) return;
        var engine = Engine.Current;
        if (engine is null) return;
        for (int i = 0; i < 3; i++)
        {
            int need = ShopManager.NeedOf(i + 1);
            if (need >= ReminderRule.Low) _armed[i] = true;
            if (!DesktopSettings.Reminders) continue;
            var local = engine.System.LocalNow;
            long unix = engine.System.UtcNow.ToUnixTimeSeconds();
            if (!ReminderRule.Due(need, _armed[i], engine.System.Attention, local.Hour, DesktopSettings.LastReminder[i], unix)) continue;
            _armed[i] = false;
            DesktopSettings.Reminded(i, unix);
            engine.System.Desktop.Notify(Notice(i + 1));
        }
    }

    /// <summary>The notice of need type 1 (food), 2 (drink) or 3 (toys), in the player's language.</summary>
    public static DesktopNotice Notice(int type)
    {
        int title = type switch { 1 => HungryText, 2 => ThirstyText, _ => PlayText };
        return new DesktopNotice(
            string.Format(CultureInfo.InvariantCulture, DATA.UIText(title), PetPlay.DisplayName),
            DATA.UIText(BodyText),
            "Dog/" + PUB.DOG.ToString(CultureInfo.InvariantCulture),
            DATA.UIText(ActionText),
            type);
    }
}
