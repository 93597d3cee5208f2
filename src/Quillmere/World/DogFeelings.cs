namespace Quillmere.World;

/// <summary>
/// Shows on the dog how it feels, so the status panel is not needed to see it: a need in its
/// lowest band (below 20) brings now and then a thought bubble with that need's picture, a sad
/// walk (at the usual pace) and drooping ears and tail; all three needs in the top band (80 and
/// over) a bouncy walk and a quicker tail. The cues are children of the dog, so they go wherever
/// the dog is shown.
/// </summary>
public sealed class DogFeelings : Component
{
    public const string ThoughtPicture = "UI/World/Thought";

    /// <summary>The picture in the bubble for hunger, thirst and happiness.</summary>
    public static readonly string[] NeedPictures = ["Shop/Food/101", "Shop/Drink/201", "Shop/Toy/401"];

    public const int LowBandTop = 20;
    public const int TopBandBottom = 80;

    /// <summary>Seconds between thought bubbles, the first a moment after a need runs low, and how long one shows.</summary>
    public float CueEvery = 12f;
    public float CueFirst = 2f;
    public float CueShows = 3f;

    /// <summary>-1 when a need is low, 1 when every need is high, else 0.</summary>
    public int Mood { get; private set; }

    /// <summary>The lowest need in its lowest band: 1 hunger, 2 thirst, 3 happiness; 0 when none is.</summary>
    public int LowNeed { get; private set; }

    /// <summary>Whether the thought bubble shows now.</summary>
    public bool CueShowing => _thought is not null && _thought.ActiveSelf;

    private DogController? _dog;
    private GameObject? _thought;
    private SpriteRenderer? _icon;
    private Transform? _ear;
    private float _earRest, _earDroop;
    private float _cueClock, _cueLeft;
    private readonly Sprite?[] _needSprites = new Sprite?[3];

    protected override void Awake()
    {
        _dog = GetComponent<DogController>();
        _ear = Transform.Find("Body/Head/Ear");
        if (_ear is not null)
        {
            _earRest = _ear.LocalRotation;
            // Upright ears fold back; hanging ones (pivot at the top) hang closer to the head.
            var sr = _ear.GameObject.GetComponent<SpriteRenderer>();
            _earDroop = sr is not null && sr.Pivot.Y > 0.5f ? -12f : 34f;
        }
        for (int i = 0; i < NeedPictures.Length; i++) _needSprites[i] = Resources.Load<Sprite>(NeedPictures[i]);
        BuildThought();
    }

    private void BuildThought()
    {
        var picture = Resources.Load<Sprite>(ThoughtPicture);
        if (picture is null)
        {
            Debug.LogError("DogFeelings: no picture \"" + ThoughtPicture + "\"; a low need shows no bubble");
            return;
        }
        _thought = new GameObject("Thought");
        _thought.Transform.SetParent(Transform);
        _thought.Transform.LocalPosition = new Vector3(0.55f, 1.95f, 0);
        _thought.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1);
        _thought.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = 22 });
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(_thought.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 0.18f, 0);
        icon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        _icon = icon.AddComponent(new SpriteRenderer { SortingOrder = 23 });
        _thought.SetActive(false);
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        int food = PUB.JiE, water = PUB.KouKe, joy = PUB.KaiXin;
        int low = 0, lowest = LowBandTop;
        if (food < lowest) { low = 1; lowest = food; }
        if (water < lowest) { low = 2; lowest = water; }
        if (joy < lowest) low = 3;
        int mood = low != 0 ? -1 : food >= TopBandBottom && water >= TopBandBottom && joy >= TopBandBottom ? 1 : 0;
        if (low != 0 && LowNeed == 0) _cueClock = CueEvery - CueFirst;
        LowNeed = low;
        Mood = mood;
        if (_ear is not null) _ear.LocalRotation = _earRest + (low != 0 ? _earDroop : 0f);
        UpdateCue(Time.DeltaTime);
    }

    private void UpdateCue(float dt)
    {
        if (_thought is null) return;
        bool busy = _dog?.Actions is { Now: not DogActions.Doing.Nothing };
        if (LowNeed == 0 || busy)
        {
            if (_thought.ActiveSelf) _thought.SetActive(false);
            _cueLeft = 0;
            return;
        }
        if (_cueLeft > 0)
        {
            _cueLeft -= dt;
            // The bubble reads the same way whichever way the dog faces.
            var s = _thought.Transform.LocalScale;
            float facing = Transform.LocalScale.X < 0 ? -1f : 1f;
            _thought.Transform.LocalScale = new Vector3(MathF.Abs(s.X) * facing, s.Y, 1);
            if (_cueLeft <= 0) _thought.SetActive(false);
            return;
        }
        _cueClock += dt;
        if (_cueClock < CueEvery) return;
        _cueClock = 0;
        _cueLeft = CueShows;
        if (_icon is not null) _icon.Sprite = _needSprites[LowNeed - 1];
        _thought.SetActive(true);
    }
}
