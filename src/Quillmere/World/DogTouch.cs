namespace Quillmere.World;

/// <summary>
/// Tells apart what the player's pointer does on the dog: stroking back and forth across its body
/// for about a second pets it; pressing on it and letting go away from it throws a ball that way,
/// as fast as the drag was; anything else stays a plain click (the "Love" emote and a bark).
/// Without a mouse, P pets the dog and F throws the ball the way it faces.
/// </summary>
public sealed class DogTouch : Component, IWorldGesture
{
    /// <summary>Seconds of back-and-forth over the body that make a stroke.</summary>
    public const float StrokeTime = 0.9f;

    /// <summary>World units the pointer must move one way before turning back counts.</summary>
    public const float TurnDistance = 0.12f;

    /// <summary>How far past the body's edge a release must be to throw.</summary>
    public const float ThrowMargin = 0.15f;

    private DogController? _dog;
    private bool _pressed, _stroked, _leftBody;
    private double _startTime, _lastTime;
    private Vector2 _last, _velocity, _turnFrom;
    private int _direction, _turns;

    /// <summary>Whether the press under way has become a stroke.</summary>
    public bool Stroking => _pressed && _stroked;

    /// <summary>World units a second of a ball thrown with the F key.</summary>
    public const float KeyThrowSpeed = 4.5f;

    protected override void Awake() => _dog = GetComponent<DogController>();

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        bool pet = Input.GetKeyDown(Key.P), fetch = Input.GetKeyDown(Key.F);
        if (!pet && !fetch) return;
        // Letters typed into a field, or pressed while a panel covers the world, are not for the dog.
        if (Engine.Current?.Events.FieldFocused == true || BasicUIManager.isUI || SceneManager.IsLoaded(PetNamePanel.SceneName)) return;
        if (_dog?.Actions is not { CanPlay: true } actions) return;
        if (pet) actions.Stroke();
        else actions.Throw(new Vector2(_dog.isFlipX ? -KeyThrowSpeed : KeyThrowSpeed, 0.5f));
    }

    public void OnWorldPress(Vector2 world)
    {
        _pressed = true;
        _stroked = _leftBody = false;
        _startTime = _lastTime = Time.UnscaledTimeSinceStart;
        _last = _turnFrom = world;
        _velocity = Vector2.Zero;
        _direction = 0;
        _turns = 0;
    }

    public void OnWorldDrag(Vector2 world)
    {
        if (!_pressed || _dog?.Actions is not { } actions) return;
        double now = Time.UnscaledTimeSinceStart;
        float dt = (float)(now - _lastTime);
        var d = world - _last;
        if (d != Vector2.Zero)
        {
            // The throw takes the drag's speed of the last moments, smoothed over the frames.
            if (dt > 0) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
            _lastTime = now;
        }
        _last = world;
        int dir = MathF.Abs(world.X - _turnFrom.X) >= TurnDistance ? MathF.Sign(world.X - _turnFrom.X) : 0;
        if (dir != 0)
        {
            if (_direction != 0 && dir != _direction) _turns++;
            _direction = dir;
            _turnFrom = world;
        }
        bool over = OverBody(world, 0);
        if (!over) _leftBody = true;
        if (!actions.CanPlay) return;
        if (!_stroked && !_leftBody && _turns >= 1 && now - _startTime >= StrokeTime)
        {
            _stroked = true;
            actions.Stroke();
        }
        else if (_stroked && over) actions.KeepPetting();
    }

    public bool OnWorldRelease(Vector2 world)
    {
        if (!_pressed) return false;
        OnWorldDrag(world);
        _pressed = false;
        if (_stroked) return true;
        if (_dog?.Actions is not { CanPlay: true } actions) return false;
        if (!OverBody(world, ThrowMargin)) return actions.Throw(_velocity);
        return false;
    }

    private bool OverBody(Vector2 world, float margin)
    {
        if (_dog is null) return false;
        var b = _dog.BodyBounds;
        var e = b.Extents + new Vector2(margin);
        var d = world - b.Center;
        return MathF.Abs(d.X) <= e.X && MathF.Abs(d.Y) <= e.Y;
    }
}
