namespace Quillmere.World;

/// <summary>
/// Puts what the player gives the dog into the world: a bought food, drink or toy, or one won on
/// the gift wheel, appears beside the dog once its popup closes and waits there until the dog has
/// used it. It also holds the ball of a fetch. Lives on the world's holder of such things, which
/// shares the dog holder's space. The needs were already raised at the purchase; nothing here
/// changes them.
/// </summary>
public sealed class PetCare : Component
{
    public static PetCare? Instance;

    /// <summary>Most items waiting at once; more bought before the dog gets to them are not shown.</summary>
    public const int MaxWaiting = 4;

    private readonly List<(int Kind, int Id)> _expected = new();
    private readonly List<(int Kind, int Id)> _ready = new();
    private readonly List<CareItem> _waiting = new();
    private FetchBall? _ball;

    /// <summary>Items lying in the world, the one in use first.</summary>
    public IReadOnlyList<CareItem> Waiting => _waiting;

    /// <summary>The ball of the fetch under way, if any.</summary>
    public FetchBall? Ball => _ball;

    /// <summary>The oldest item no dog has chosen yet.</summary>
    public CareItem? Next
    {
        get
        {
            for (int i = 0; i < _waiting.Count; i++)
                if (!_waiting[i].Taken && !_waiting[i].IsDestroyed) return _waiting[i];
            return null;
        }
    }

    /// <summary>The "+2" and "+1" shown over the dog when a game with it pays.</summary>
    public RewardFloats? Floats { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Floats = GameObject.AddComponent(new RewardFloats());
        // The dog walks in its holder's space; items lie in the same one.
        var dogHolder = GameObject.Find("Dog");
        if (dogHolder is not null) Transform.LocalPosition = dogHolder.Transform.LocalPosition;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A purchase or prize of a food (1), drink (2) or toy (3) whose popup is showing.</summary>
    public void Expect(int kind, int id)
    {
        if (kind is < CareItem.Food or > CareItem.Toy) return;
        _expected.Add((kind, id));
        Album.GaveItem(id);
        Bond.Care(kind switch { CareItem.Food => CareKind.Feed, CareItem.Drink => CareKind.Water, _ => CareKind.Play }, SystemInfo.LocalNow);
    }

    /// <summary>
    /// The popup has closed: what it showed appears beside the dog, once the player is back in
    /// the world (the shop or wheel closed too), so the dog is seen going to it.
    /// </summary>
    public void PopupClosed()
    {
        _ready.AddRange(_expected);
        _expected.Clear();
        if (!BasicUIManager.isUI) PutOut();
    }

    /// <summary>Bought or won items waiting for the panels to close before they appear.</summary>
    public int Ready => _ready.Count;

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        if (_ready.Count > 0 && !BasicUIManager.isUI) PutOut();
    }

    private void PutOut()
    {
        for (int i = 0; i < _ready.Count; i++)
        {
            if (_waiting.Count >= MaxWaiting) break;
            var (kind, id) = _ready[i];
            var item = CareItem.Create(Transform, kind, id, SpotBesideDog(_waiting.Count));
            if (item is not null) _waiting.Add(item);
        }
        _ready.Clear();
    }

    /// <summary>The dog is done with it: it goes.</summary>
    public void Used(CareItem item)
    {
        _waiting.Remove(item);
        GameObject.Destroy(item.GameObject);
    }

    public FetchBall? SpawnBall(Vector2 from, Vector2 velocity)
    {
        if (_ball is not null && !_ball.IsDestroyed) return null;
        var dog = CurrentDog();
        var min = dog is null ? new Vector2(-2, -3.6f) : new Vector2(dog.minX, dog.minY);
        var max = dog is null ? new Vector2(2, -2.4f) : new Vector2(dog.maxX, dog.maxY);
        _ball = FetchBall.Create(Transform, from, velocity, min, max);
        return _ball;
    }

    public void RemoveBall(FetchBall ball)
    {
        if (_ball == ball) _ball = null;
        GameObject.Destroy(ball.GameObject);
    }

    private static DogController? CurrentDog()
    {
        var holder = GameManager.Instance?.Dog?.Transform;
        return holder is { ChildCount: > 0 } ? holder.GetChild(0).GameObject.GetComponent<DogController>() : null;
    }

    // Beside the dog on the side with more room, each further item a little further along.
    private static Vector2 SpotBesideDog(int index)
    {
        var dog = CurrentDog();
        if (dog is null) return new Vector2(0.6f * index, -3f);
        var p = dog.Transform.LocalPosition;
        float side = p.X > (dog.minX + dog.maxX) * 0.5f ? -1f : 1f;
        float x = p.X + side * (1.3f + 0.7f * index);
        x = Math.Clamp(x, dog.minX + 0.3f, dog.maxX - 0.3f);
        float y = Math.Clamp(p.Y - 0.1f, dog.minY, dog.maxY);
        return new Vector2(x, y);
    }
}
