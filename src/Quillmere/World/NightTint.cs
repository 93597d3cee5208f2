namespace Quillmere.World;

/// <summary>
/// Follows the player's local clock: from dusk to dawn a soft sheet over the world (background,
/// dog and its things, never the HUD or panels, which are drawn after the world) turns it towards
/// evening and then night. The strength is 0 from 7:00 to 17:00, rises to full by 21:00, stays
/// full until 5:00 and fades out by 7:00.
/// </summary>
public sealed class NightTint : Component
{
    public const float MaxAlpha = 0.42f;

    /// <summary>Strength from which it is night for the dog (naps): from 20:00 to 5:30.</summary>
    public const float NightFrom = 0.75f;

    private static readonly Color Dusk = new(0.95f, 0.5f, 0.3f, 1f);
    private static readonly Color Night = new(0.08f, 0.1f, 0.34f, 1f);

    private SpriteRenderer? _sheet;
    private float _checkIn;

    /// <summary>
    /// What the sheet does to a white pixel of the world, as a colour to multiply by: the drops
    /// fall over the panels, above the sheet, so they take this to be lit as the world is.
    /// </summary>
    public static Color WorldShade { get; private set; } = Color.White;

    /// <summary>The strength shown now, 0 to 1.</summary>
    public float Strength { get; private set; }

    /// <summary>How dark it is at a local time of day, 0 (day) to 1 (night).</summary>
    public static float Darkness(TimeSpan timeOfDay)
    {
        double h = timeOfDay.TotalHours;
        if (h >= 7 && h <= 17) return 0f;
        if (h > 17 && h < 21) return (float)((h - 17) / 4);
        if (h >= 21 || h <= 5) return 1f;
        return (float)((7 - h) / 2);
    }

    public static bool IsNight(DateTimeOffset local) => Darkness(local.TimeOfDay) >= NightFrom;

    protected override void Awake()
    {
        _sheet = GetComponent<SpriteRenderer>();
        if (_sheet is null) Debug.LogError("NightTint: its object has no sprite renderer to tint the world with");
        Apply();
    }

    protected override void OnDestroy() => ResetStatics();

    public static void ResetStatics() => WorldShade = Color.White;

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        // The clock moves slowly; a look every second is plenty, and the sheet follows the view's size.
        _checkIn -= Time.UnscaledDeltaTime;
        if (_checkIn > 0) return;
        _checkIn = 1f;
        Apply();
    }

    private void Apply()
    {
        Strength = Darkness(SystemInfo.LocalNow.TimeOfDay);
        if (_sheet is null) return;
        bool on = Strength > 0;
        if (_sheet.Enabled != on) _sheet.Enabled = on;
        if (!on)
        {
            WorldShade = Color.White;
            return;
        }
        var c = Color.Lerp(Dusk, Night, Math.Clamp((Strength - 0.2f) / 0.6f, 0f, 1f));
        c.A = MaxAlpha * Strength;
        _sheet.Color = c;
        // A sheet of colour c and opacity a over white leaves (1 - a) + c * a.
        WorldShade = new Color(1 - c.A + c.R * c.A, 1 - c.A + c.G * c.A, 1 - c.A + c.B * c.A, 1f);
        var cam = Camera.Main;
        if (cam is null || _sheet.Sprite is null) return;
        var cp = cam.Transform.Position;
        Transform.Position = new Vector3(cp.X, cp.Y, 0);
        var size = _sheet.Sprite.Extents * 2;
        // A little larger than the view, so no edge shows while the window changes shape.
        Transform.LocalScale = new Vector3(cam.ViewWidth * 1.1f / size.X, cam.OrthographicSize * 2 * 1.1f / size.Y, 1);
    }
}
