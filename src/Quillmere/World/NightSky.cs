namespace Quillmere.World;

/// <summary>
/// The evening and night sky of each scene: as the local clock darkens the world, a moon and a
/// few stars come out in the scene's sky and its sun (where it has one) goes, and by morning they
/// are gone again. Each scene's sky is placed in its background picture's own pixels (1080 x
/// 1500), so it follows the picture wherever the world fits it; everything lies under the
/// evening tint, lit as the world is. The night scene has a moon and stars of its own. A picture
/// whose painted sun lies on the daily card's side is shown mirrored, so the card hides neither
/// the sun by day nor the moon by night.
/// </summary>
public sealed class NightSky : Component
{
    public const string MoonPicture = "UI/World/Moon";
    public const string StarPicture = "UI/World/Star";
    public const string SunCoverPicture = "UI/World/SunCover";

    /// <summary>Just over the background (-10), under everything else and the tint sheet.</summary>
    public const int SunCoverOrder = -9;
    public const int SkyOrder = -8;

    public static NightSky? Instance;

    /// <summary>A scene's sky, in its background picture's pixels: the moon, its stars, and the sun it hides (radius 0: none).</summary>
    private readonly record struct Plan(float MoonX, float MoonY, float MoonR, float StarR, (float X, float Y)[] Stars,
        float SunX = 0, float SunY = 0, float SunR = 0);

    private static readonly Dictionary<int, Plan> Plans = new()
    {
        [301] = new(860, 230, 78, 13, [(90, 110), (430, 110), (560, 250), (690, 90), (1010, 440), (160, 470)], 860, 230, 170),
        [302] = new(600, 160, 70, 13, [(90, 90), (380, 120), (470, 380), (760, 90), (1000, 180), (980, 560)]),
        // The sun is painted in the upper left, on the daily card's side, so in left-to-right
        // languages the picture shows mirrored and the moon, on the right, takes the sun's place.
        [303] = new(900, 140, 66, 13, [(420, 100), (560, 360), (700, 80), (1010, 400), (80, 450), (300, 420)], 200, 220, 160),
        // Indoors the sky is the window's: a small moon in its upper left pane, stars in the others.
        [304] = new(430, 280, 46, 9, [(630, 240), (720, 320), (370, 360), (650, 480), (470, 520)]),
        [305] = new(680, 160, 70, 13, [(80, 90), (520, 90), (560, 330), (990, 120), (1000, 560), (140, 460)]),
    };

    /// <summary>The scene whose sky is seen through a window, placed in its panes whatever the language.</summary>
    private const int WindowScene = 304;

    /// <summary>Seconds between two looks at the clock; the sky changes slowly.</summary>
    public const float CheckEvery = 1f;

    private GameObject? _moon, _sunCover;
    private SpriteRenderer? _moonSprite, _sunSprite;
    private readonly List<SpriteRenderer> _stars = [];
    private int _scene = -1;
    private float _checkIn;

    /// <summary>How much the sky shows, 0 by day to 1 at night.</summary>
    public float Strength { get; private set; }

    /// <summary>The moon's and stars' show, 0 to 1, at a darkness of the local clock.</summary>
    public static float MoonShow(float darkness) => Math.Clamp((darkness - 0.15f) / 0.45f, 0f, 1f);

    public static float StarShow(float darkness) => Math.Clamp((darkness - 0.3f) / 0.45f, 0f, 1f);

    /// <summary>How far the sun has gone: it sets first, before the moon rises.</summary>
    public static float SunGone(float darkness) => Math.Clamp(darkness / 0.5f, 0f, 1f);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        _checkIn -= Time.UnscaledDeltaTime;
        if (_checkIn > 0) return;
        _checkIn = CheckEvery;
        Refresh();
    }

    /// <summary>Builds the current scene's sky when the scene changed, then places and lights it.</summary>
    public void Refresh()
    {
        var bg = GameManager.Instance?.Bg;
        if (bg?.Sprite is null) return;
        if (_scene != PUB.Scene) Build(PUB.Scene);
        float darkness = NightTint.Darkness(SystemInfo.LocalNow.TimeOfDay);
        Strength = darkness;
        if (!Plans.TryGetValue(_scene, out var plan))
        {
            if (bg.FlipX) bg.FlipX = false;
            return;
        }
        bool flip = SunUnderCard(plan, bg.Sprite.Width);
        if (bg.FlipX != flip) bg.FlipX = flip;
        Place(bg, plan);
        Light(_moonSprite, MoonShow(darkness));
        for (int i = 0; i < _stars.Count; i++) Light(_stars[i], StarShow(darkness));
        Light(_sunSprite, SunGone(darkness));
    }

    /// <summary>
    /// Whether a scene's painted sun lies on the daily card's side of the sky (the left, or the
    /// right in a right-to-left language); its picture is then shown mirrored, so the card never
    /// hides the sun by day.
    /// </summary>
    private static bool SunUnderCard(in Plan plan, float pictureWidth) =>
        plan.SunR > 0 && (RowMirror.RightToLeft ? plan.SunX > pictureWidth / 2 : plan.SunX < pictureWidth / 2);

    private static void Light(SpriteRenderer? sprite, float alpha)
    {
        if (sprite is null) return;
        bool on = alpha > 0;
        if (sprite.Enabled != on) sprite.Enabled = on;
        sprite.Color = new Color(1f, 1f, 1f, alpha);
    }

    private void Build(int scene)
    {
        _scene = scene;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(Transform.GetChild(i).GameObject);
        _moon = _sunCover = null;
        _moonSprite = _sunSprite = null;
        _stars.Clear();
        if (!Plans.TryGetValue(scene, out var plan)) return;
        if (plan.SunR > 0)
        {
            (_sunCover, _sunSprite) = Piece("SunCover", SunCoverPicture + scene, SunCoverOrder);
        }
        (_moon, _moonSprite) = Piece("Moon", MoonPicture, SkyOrder);
        for (int i = 0; i < plan.Stars.Length; i++)
        {
            var (_, star) = Piece("Star", StarPicture, SkyOrder);
            if (star is not null) _stars.Add(star);
        }
    }

    private (GameObject?, SpriteRenderer?) Piece(string name, string path, int order)
    {
        var picture = Resources.Load<Sprite>(path);
        if (picture is null)
        {
            Debug.LogError("NightSky: no picture \"" + path + "\"");
            return (null, null);
        }
        var go = new GameObject(name);
        go.Transform.SetParent(Transform);
        var sprite = go.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = order, Enabled = false });
        return (go, sprite);
    }

    // The background shows the middle of its picture cropped to the band it is fitted to (never
    // distorted), so a point of the picture is found through the same crop.
    private void Place(SpriteRenderer bg, in Plan plan)
    {
        var picture = bg.Sprite!;
        var b = bg.Bounds;
        float pw = picture.Width, ph = picture.Height;
        var (u0, v0, u1, v1) = Crop(b.Size.X, b.Size.Y, pw, ph);
        float unitsPerPixel = b.Size.X / ((u1 - u0) * pw);
        Vector3 At(float x, float y) => new(
            b.Min.X + (x / pw - u0) / (u1 - u0) * b.Size.X,
            b.Max.Y - (y / ph - v0) / (v1 - v0) * b.Size.Y, 0);
        void Put(SpriteRenderer? sprite, float x, float y, float radius)
        {
            if (sprite?.Sprite is not { } s) return;
            sprite.Transform.Position = At(x, y);
            float k = 2 * radius * unitsPerPixel / (s.Width / Sprite.PixelsPerUnit);
            sprite.Transform.LocalScale = new Vector3(k, k, 1);
        }
        // The daily card sits in the upper left, or mirrored in the upper right for a right-to-left
        // language, and each sky keeps its moon clear of the card's side: mirrored with it, so the
        // card never hides the moon. A window's sky stays in its window. The sun is the picture's
        // own, so its cover goes where the picture, mirrored or not, shows it.
        bool mirror = RowMirror.RightToLeft && _scene != WindowScene;
        float X(float x) => mirror ? pw - x : x;
        // The moon picture's disc fills 84 of its 120-pixel half width (the rest is its glow).
        Put(_moonSprite, X(plan.MoonX), plan.MoonY, plan.MoonR * 120f / 84f);
        for (int i = 0; i < _stars.Count && i < plan.Stars.Length; i++) Put(_stars[i], X(plan.Stars[i].X), plan.Stars[i].Y, plan.StarR);
        Put(_sunSprite, bg.FlipX ? pw - plan.SunX : plan.SunX, plan.SunY, plan.SunR);
    }

    /// <summary>The part of a picture that fills a box of another shape: its middle, in 0..1 of its width and height.</summary>
    public static (float U0, float V0, float U1, float V1) Crop(float boxWidth, float boxHeight, float pictureWidth, float pictureHeight)
    {
        if (!(boxWidth > 0) || !(boxHeight > 0) || !(pictureWidth > 0) || !(pictureHeight > 0)) return (0, 0, 1, 1);
        float box = boxWidth / boxHeight, shape = pictureWidth / pictureHeight;
        if (box < shape)
        {
            float u = (1 - box / shape) * 0.5f;
            return (u, 0, 1 - u, 1);
        }
        float v = (1 - shape / box) * 0.5f;
        return (0, v, 1, 1 - v);
    }
}
