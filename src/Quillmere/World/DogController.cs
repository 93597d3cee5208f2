namespace Quillmere.World;

/// <summary>
/// Makes the dog alive: it alternates walking and idle phases, glides towards a random point near
/// the bottom of the view while walking and may show a mood at the start of an idle stretch.
/// A click on the dog shows the "Love" emote and barks. Its other doings (bowls and toys, fetch,
/// being stroked, naps) are <see cref="DogActions"/>'s, which pauses the wandering meanwhile.
/// </summary>
public sealed class DogController : Component
{
    public const string HitPicture = "UI/World/Hit";
    public const string BarkClip = "Audio/Dog/Bark";

    public float startTime = 10;
    public float waitTime = 8;
    public bool IsMove = true;
    public float maxX = 2;
    public float minX = -2;
    public float maxY = -2.4f;
    public float minY = -3.6f;
    public Vector2 movePos;
    public Animator? anim;

    /// <summary>The renderer on the dog's root, if the template has one; the dog is mirrored as a whole (see <see cref="isFlipX"/>).</summary>
    public SpriteRenderer? Sprite;

    public bool isFlipX;
    public bool Show;

    /// <summary>Takes the clicks on the dog; its bounds come from the invisible "Hit" child that covers every part.</summary>
    public WorldClickable? Clickable;

    /// <summary>While set the wandering waits, phase clock and all, and goes on where it stopped when cleared.</summary>
    public bool Paused;

    public DogActions? Actions;
    public DogTricks? TrickPlayer;
    public DogFeelings? Feelings;

    // The invisible picture over every part, whose bounds are the dog's body for strokes and throws.
    private SpriteRenderer? _hit;

    protected override void Awake()
    {
        anim = GetComponent<Animator>();
        Sprite = GetComponent<SpriteRenderer>();
        // The template sits at its holder's origin; start standing in the middle of the walking area.
        Transform.LocalPosition = new Vector3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0);
        movePos = GetRandomPos();
        AddHitArea();
        Clickable = GameObject.GetComponent<WorldClickable>() ?? GameObject.AddComponent(new WorldClickable());
        Clickable.onClick.AddListener(OnClicked);
        Feelings = GameObject.AddComponent(new DogFeelings());
        Actions = GameObject.AddComponent(new DogActions());
        TrickPlayer = GameObject.AddComponent(new DogTricks());
        GameObject.AddComponent(new DogTag());
        Clickable.Gesture = GameObject.AddComponent(new DogTouch());
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.FixedUpdate;

    protected override void FixedUpdate()
    {
        if (!Paused) Move();
    }

    /// <summary>World bounds of the whole dog; empty at its position when the hit picture is missing.</summary>
    public Bounds BodyBounds
    {
        get
        {
            if (_hit is not null && !_hit.IsDestroyed) return _hit.Bounds;
            var p = Transform.Position;
            return new Bounds(new Vector2(p.X, p.Y), Vector2.Zero);
        }
    }

    /// <summary>Turns the dog to face left or right, as walking does.</summary>
    public void Face(bool left)
    {
        if (left == isFlipX) return;
        SetMirrored(left);
        isFlipX = left;
    }

    public void Move()
    {
        var t = Transform;
        var p = t.LocalPosition;
        if (IsMove)
        {
            Show = false;
            BasicUIManager.Instance?.StopDialog();
            var gm = GameManager.Instance;
            if (gm is not null) gm.PlayEmo = false;
            if (movePos.X < p.X && !isFlipX)
            {
                SetMirrored(true);
                isFlipX = true;
            }
            if (movePos.X > p.X && isFlipX)
            {
                SetMirrored(false);
                isFlipX = false;
            }
            anim?.SetBool("Move", true);
            // The glide is the same however the dog feels: a low need shows in its pose, ears, tail and thought bubble.
            t.LocalPosition = new Vector3(p.X + (movePos.X - p.X) * 0.002f, p.Y + (movePos.Y - p.Y) * 0.002f, 0);
        }
        else
        {
            anim?.SetBool("Move", false);
            if (!Show)
            {
                Show = true;
                int r1 = Rand.Range(0, 100);
                if (r1 <= 74)
                {
                    int r2 = Rand.Range(0, 100);
                    if (r2 >= 50) GameManager.Instance?.ShowEmo();
                    else BasicUIManager.Instance?.ShowDialog();
                }
                // At night a stretch the draw leaves without a mood is spent asleep, so moods keep their odds.
                else Actions?.TryNap();
            }
        }
        if (waitTime <= 0)
        {
            waitTime = startTime;
            IsMove = GetRandomBoolean(50);
            movePos = GetRandomPos();
        }
        else
        {
            waitTime -= Time.FixedDeltaTime;
        }
    }

    public Vector2 GetRandomPos()
    {
        float x = Rand.Range(minX, maxX);
        float y = Rand.Range(minY, maxY);
        return new Vector2(x, y);
    }

    public bool GetRandomBoolean(int TrueChange) => Rand.Range(0, 100) < TrueChange;

    /// <summary>The clicked dog loves it: a heart above it and a bark; its needs do not change (petting is a stroke, which the daily card tells).</summary>
    public void OnClicked()
    {
        Actions?.WakeUp();
        GameManager.Instance?.ShowEmo("Love");
        AudioManager.Instance?.PlayBark();
        DailyCard.Instance?.DogClicked();
    }

    // The parts sit on both sides of the root, so the whole tree is mirrored rather than one picture.
    private void SetMirrored(bool mirrored)
    {
        var s = Transform.LocalScale;
        float x = MathF.Abs(s.X);
        Transform.LocalScale = new Vector3(mirrored ? -x : x, s.Y, s.Z);
    }

    // The engine takes a world click's shape from the first sprite it finds (here a leg), so a
    // picture stretched over all the parts, never drawn, becomes that first sprite.
    private void AddHitArea()
    {
        var picture = Resources.Load<Sprite>(HitPicture);
        if (picture is null)
        {
            Debug.LogError("DogController: no picture \"" + HitPicture + "\"; only the dog's parts take clicks");
            return;
        }
        bool any = false;
        Vector2 min = default, max = default;
        CollectPartBounds(Transform, ref any, ref min, ref max);
        if (!any) return;
        var root = Transform.Position;
        var scale = Transform.LossyScale;
        var lo = (min - new Vector2(root.X, root.Y)) / scale;
        var hi = (max - new Vector2(root.X, root.Y)) / scale;
        var hit = new GameObject("Hit");
        hit.Transform.SetParent(Transform);
        hit.Transform.SetSiblingIndex(0);
        var center = (lo + hi) * 0.5f;
        var size = Vector2.Abs(hi - lo);
        hit.Transform.LocalPosition = new Vector3(center, 0);
        var pictureSize = picture.Extents * 2;
        hit.Transform.LocalScale = new Vector3(size.X / pictureSize.X, size.Y / pictureSize.Y, 1);
        // Switched off, it is never drawn; the engine still takes a click's shape from it.
        _hit = hit.AddComponent(new SpriteRenderer { Sprite = picture, Color = new Color(1, 1, 1, 0), Enabled = false });
    }

    private static void CollectPartBounds(Transform t, ref bool any, ref Vector2 min, ref Vector2 max)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var sr = child.GameObject.GetComponent<SpriteRenderer>();
            if (sr?.Sprite is not null && child.GameObject.ActiveSelf)
            {
                var b = sr.Bounds;
                if (!any) { min = b.Min; max = b.Max; any = true; }
                else { min = Vector2.Min(min, b.Min); max = Vector2.Max(max, b.Max); }
            }
            CollectPartBounds(child, ref any, ref min, ref max);
        }
    }
}
