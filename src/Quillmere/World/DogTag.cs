namespace Quillmere.World;

/// <summary>
/// The bond on the dog itself: a small collar tag at its neck, the same tag the status panel
/// shows, which changes at bond levels 3, 5, 8 and 10. It sits on the body just under the head,
/// so every breed wears it where its neck is, and it turns with the dog.
/// </summary>
public sealed class DogTag : Component
{
    public const float Size = 0.2f;
    public const float LookEvery = 1f;

    private SpriteRenderer? _tag;
    private string? _shown;
    private float _clock = LookEvery;

    /// <summary>The picture the tag shows now.</summary>
    public string? Picture => _shown;

    protected override void Awake()
    {
        var body = Transform.Find("Body");
        var head = Transform.Find("Body/Head");
        if (body is null || head is null) return;
        var go = new GameObject("Tag");
        go.Transform.SetParent(body);
        // Below the neck, a little forward of it: where a collar's tag hangs.
        go.Transform.LocalPosition = new Vector3(head.LocalPosition.X + 0.02f, head.LocalPosition.Y - 0.16f, 0);
        go.Transform.LocalScale = new Vector3(Size, Size, 1);
        _tag = go.AddComponent(new SpriteRenderer { SortingOrder = 3 });
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock < LookEvery || _tag is null) return;
        _clock = 0;
        var want = BondCard.BadgeFor(Bond.Level);
        if (want == _shown) return;
        _shown = want;
        _tag.Sprite = Resources.Load<Sprite>(want);
    }
}
