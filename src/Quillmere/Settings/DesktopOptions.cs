namespace Quillmere.Settings;

/// <summary>
/// The settings panel's two switches for the game's life on the desktop: "Start when I log in"
/// (the desktop's own entry, put in place or removed at once; disabled with a one-line reason
/// where it cannot work, such as a game run from its build folder) and the reminders (save key
/// <c>Reminders</c>, on until switched off).
/// </summary>
public sealed class DesktopOptions : Component
{
    public const int LoginText = 2801, NotInstalledText = 2802, RemindersText = 2803, UnsupportedText = 2809;

    public Toggle? Login;
    public Toggle? Reminders;
    public Text? LoginLabel;
    public Text? LoginReason;
    public Text? RemindersLabel;

    private string? _shownLan;

    protected override void Awake()
    {
        Login = Find<Toggle>("Login");
        Reminders = Find<Toggle>("Reminders");
        LoginLabel = Find<Text>("LoginLabel");
        LoginReason = Find<Text>("LoginReason");
        RemindersLabel = Find<Text>("RemindersLabel");
        if (Login is null || Reminders is null) Debug.LogError($"desktop options '{Transform.Path}' lack Login or Reminders");
        Reminders?.SetIsOnWithoutNotify(DesktopSettings.Reminders);
        Reminders?.onValueChanged.AddListener(OnReminders);
        Login?.onValueChanged.AddListener(OnLogin);
        ShowLogin();
        TextUpdate();
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        if (!ReferenceEquals(_shownLan, PUB.Lan)) TextUpdate();
    }

    /// <summary>The switch shows whether the entry is there now, and is greyed out where it cannot be set.</summary>
    private void ShowLogin()
    {
        if (Login is null) return;
        var desktop = SystemInfo.Desktop;
        bool available = desktop.LoginStart == LoginStart.Available;
        Login.Interactable = available;
        Login.SetIsOnWithoutNotify(available && desktop.StartsAtLogin);
        // A greyed-out switch and label, so it reads as unavailable before the reason is read.
        var grey = available ? 1f : 0.45f;
        if (Login.GetComponent<Image>() is { } box) box.Color = new Color(1, 1, 1, grey);
        if (LoginLabel is not null) LoginLabel.Color = new Color(LoginLabel.Color.R, LoginLabel.Color.G, LoginLabel.Color.B, available ? 1f : 0.55f);
        LoginReason?.GameObject.SetActive(!available);
    }

    public void TextUpdate()
    {
        _shownLan = PUB.Lan;
        if (LoginLabel is not null) LoginLabel.text = DATA.UIText(LoginText);
        if (RemindersLabel is not null) RemindersLabel.text = DATA.UIText(RemindersText);
        if (LoginReason is not null)
        {
            LoginReason.text = DATA.UIText(SystemInfo.Desktop.LoginStart == LoginStart.NotInstalled ? NotInstalledText : UnsupportedText);
        }
        Mirror(PUB.Lan == "ara");
    }

    private void OnLogin(bool on)
    {
        AudioManager.Instance?.PlayBtnSound(0);
        if (!SystemInfo.Desktop.SetStartAtLogin(on, out var problem)) Debug.LogError("start at log-in could not be " + (on ? "set" : "removed") + ": " + problem);
        // The desktop's entry is the truth: the switch shows what is there now.
        ShowLogin();
    }

    private void OnReminders(bool on)
    {
        AudioManager.Instance?.PlayBtnSound(0);
        DesktopSettings.SetReminders(on);
    }

    // In Arabic the labels read from the right: the boxes go to the right edge with them.
    private void Mirror(bool rightToLeft)
    {
        foreach (var box in new[] { Login?.RectTransform, Reminders?.RectTransform })
        {
            if (box is null) continue;
            float side = rightToLeft ? 1 : 0;
            box.AnchorMin = new Vector2(side, box.AnchorMin.Y);
            box.AnchorMax = new Vector2(side, box.AnchorMax.Y);
            box.AnchoredPosition = new Vector2(rightToLeft ? -125 : 125, box.AnchoredPosition.Y);
        }
        foreach (var label in new[] { LoginLabel?.RectTransform, RemindersLabel?.RectTransform, LoginReason?.RectTransform })
        {
            if (label is not null) label.AnchoredPosition = new Vector2(rightToLeft ? 110 : 190, label.AnchoredPosition.Y);
        }
    }
}
