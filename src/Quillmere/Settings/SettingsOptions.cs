namespace Quillmere.Settings;

/// <summary>
/// The settings panel's music and sound volumes and its less-motion box. A volume is heard as it
/// moves (the effects slider plays the button sound at its new level) and written to the store
/// once the slider has rested a moment, or when the panel closes, so a drag does not write the
/// file at every frame.
/// </summary>
public sealed class SettingsOptions : Component
{
    /// <summary>Seconds a volume rests before it is written.</summary>
    public const float SaveDelay = 0.5f;

    /// <summary>Shortest gap between two sample sounds while the effects slider moves.</summary>
    public const float SampleGap = 0.2f;

    public Slider? Music;
    public Slider? Effects;
    public Toggle? Motion;
    public Text? MusicLabel;
    public Text? EffectsLabel;
    public Text? MotionLabel;

    private double _saveAt = -1;
    private double _sampledAt = double.NegativeInfinity;
    private string? _shownLan;

    protected override void Awake()
    {
        Music = Find<Slider>("Music");
        Effects = Find<Slider>("Effects");
        Motion = Find<Toggle>("Motion");
        MusicLabel = Find<Text>("MusicLabel");
        EffectsLabel = Find<Text>("EffectsLabel");
        MotionLabel = Find<Text>("MotionLabel");
        if (Music is null || Effects is null || Motion is null) Debug.LogError($"settings options '{Transform.Path}' lack Music, Effects or Motion");
        Music?.SetValueWithoutNotify(PlayerSettings.MusicVolume);
        Effects?.SetValueWithoutNotify(PlayerSettings.EffectsVolume);
        Motion?.SetIsOnWithoutNotify(PlayerSettings.ReducedMotion);
        Music?.onValueChanged.AddListener(OnVolume);
        Effects?.onValueChanged.AddListener(OnEffects);
        Motion?.onValueChanged.AddListener(OnMotion);
        TextUpdate();
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        if (!ReferenceEquals(_shownLan, PUB.Lan)) TextUpdate();
        if (_saveAt >= 0 && Time.UnscaledTimeSinceStart >= _saveAt) SaveNow();
    }

    protected override void OnDestroy()
    {
        if (_saveAt >= 0) SaveNow();
    }

    public void TextUpdate()
    {
        _shownLan = PUB.Lan;
        if (MusicLabel is not null) MusicLabel.text = DATA.UIText(1801);
        if (EffectsLabel is not null) EffectsLabel.text = DATA.UIText(1802);
        if (MotionLabel is not null) MotionLabel.text = DATA.UIText(1803);
        Mirror(PUB.Lan == "ara");
    }

    private void OnVolume(float _)
    {
        PlayerSettings.SetVolumes((int)(Music?.value ?? PlayerSettings.MusicVolume), (int)(Effects?.value ?? PlayerSettings.EffectsVolume));
        _saveAt = Time.UnscaledTimeSinceStart + SaveDelay;
    }

    private void OnEffects(float value)
    {
        OnVolume(value);
        var now = Time.UnscaledTimeSinceStart;
        if (now - _sampledAt < SampleGap) return;
        _sampledAt = now;
        AudioManager.Instance?.PlayBtnSound(0);
    }

    private void OnMotion(bool on)
    {
        PlayerSettings.SetReducedMotion(on);
        AudioManager.Instance?.PlayBtnSound(0);
        SaveNow();
    }

    private void SaveNow()
    {
        _saveAt = -1;
        PlayerSettings.Save();
    }

    // In Arabic the labels read from the right: labels and box go to the right edge, the sliders
    // to the left, filling from the right.
    private void Mirror(bool rightToLeft)
    {
        Place(MusicLabel?.RectTransform, rightToLeft, 80);
        Place(EffectsLabel?.RectTransform, rightToLeft, 80);
        Place(Music?.RectTransform, !rightToLeft, 90);
        Place(Effects?.RectTransform, !rightToLeft, 90);
        if (Music is not null) Music.RightToLeft = rightToLeft;
        if (Effects is not null) Effects.RightToLeft = rightToLeft;
        var box = Motion?.RectTransform;
        if (box is not null)
        {
            float side = rightToLeft ? 1 : 0;
            box.AnchorMin = new Vector2(side, box.AnchorMin.Y);
            box.AnchorMax = new Vector2(side, box.AnchorMax.Y);
            box.AnchoredPosition = new Vector2(rightToLeft ? -125 : 125, box.AnchoredPosition.Y);
        }
        var label = MotionLabel?.RectTransform;
        if (label is not null) label.AnchoredPosition = new Vector2(rightToLeft ? 110 : 190, label.AnchoredPosition.Y);
    }

    // A rectangle pinned by its pivot to the start (left) or the end (right) edge, inset from it.
    private static void Place(RectTransform? rt, bool atRight, float inset)
    {
        if (rt is null) return;
        float side = atRight ? 1 : 0;
        rt.AnchorMin = new Vector2(side, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(side, rt.AnchorMax.Y);
        rt.Pivot = new Vector2(side, rt.Pivot.Y);
        rt.AnchoredPosition = new Vector2(atRight ? -inset : inset, rt.AnchoredPosition.Y);
    }
}
