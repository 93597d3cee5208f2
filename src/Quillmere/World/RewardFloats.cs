namespace Quillmere.World;

/// <summary>
/// What a game with the dog paid, shown over it: "+2" and a bone rising when a fetched ball pays,
/// "+1" and a heart when a stroke adds happiness. Each rises a little and fades in a second and a
/// half; with less motion it fades where it appears. Lives beside the care items, in the dog's
/// space but not on the dog, so the numbers never turn with it. Two are made once and reused.
/// </summary>
public sealed class RewardFloats : Component
{
    public enum Kind { Bones, Happiness }

    public const float ShowTime = 1.5f;
    public const float Rise = 0.7f;

    private readonly GameObject?[] _floats = new GameObject?[2];
    private readonly SpriteRenderer?[] _number = new SpriteRenderer?[2], _icon = new SpriteRenderer?[2];
    private readonly float[] _left = new float[2];
    private readonly Vector2[] _from = new Vector2[2];

    protected override void Awake()
    {
        Build(Kind.Bones, "UI/World/PlusTwo", "Drop/Bone");
        Build(Kind.Happiness, "UI/World/PlusOne", DogActions.HeartPicture);
    }

    private void Build(Kind kind, string number, string icon)
    {
        int i = (int)kind;
        var go = new GameObject(kind == Kind.Bones ? "BonesFloat" : "HappinessFloat");
        go.Transform.SetParent(Transform);
        var n = new GameObject("Number");
        n.Transform.SetParent(go.Transform);
        n.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1);
        n.Transform.LocalPosition = new Vector3(-0.22f, 0, 0);
        _number[i] = n.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>(number), SortingOrder = 23 });
        var c = new GameObject("Icon");
        c.Transform.SetParent(go.Transform);
        c.Transform.LocalScale = new Vector3(kind == Kind.Bones ? 0.45f : 0.7f, kind == Kind.Bones ? 0.45f : 0.7f, 1);
        c.Transform.LocalPosition = new Vector3(0.42f, 0, 0);
        _icon[i] = c.AddComponent(new SpriteRenderer { Sprite = Resources.Load<Sprite>(icon), SortingOrder = 23 });
        go.SetActive(false);
        _floats[i] = go;
    }

    /// <summary>The float of this kind, while it shows.</summary>
    public GameObject? Showing(Kind kind) => _floats[(int)kind] is { ActiveSelf: true } go ? go : null;

    /// <summary>Shows the reward over a point of the dog's space (above its head).</summary>
    public void Show(Kind kind, Vector2 at)
    {
        int i = (int)kind;
        if (_floats[i] is not { } go) return;
        _from[i] = at;
        _left[i] = ShowTime;
        go.SetActive(true);
        Place(i);
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _floats.Length; i++)
        {
            if (_left[i] <= 0) continue;
            _left[i] -= dt;
            if (_left[i] <= 0)
            {
                _floats[i]?.SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    private void Place(int i)
    {
        float t = 1f - _left[i] / ShowTime;
        float rise = PlayerSettings.ReducedMotion ? 0f : Rise * t;
        _floats[i]!.Transform.LocalPosition = new Vector3(_from[i].X, _from[i].Y + rise, 0);
        float a = t < 0.15f ? t / 0.15f : t > 0.6f ? 1f - (t - 0.6f) / 0.4f : 1f;
        if (_number[i] is { } n) n.Color.A = a;
        if (_icon[i] is { } c) c.Color.A = a;
    }
}
