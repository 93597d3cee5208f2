namespace Quillmere.World;

/// <summary>
/// What the dog does beyond wandering: walks to a bowl or toy the player gave it and eats, drinks
/// or plays; fetches a thrown ball; enjoys being stroked; naps at night. While it is busy the
/// wandering waits. It also picks the dog's pose for the moment, from what it does and how it feels.
/// </summary>
public sealed class DogActions : Component
{
    public const string HeartPicture = "UI/Heart";
    public const string SleepPicture = "UI/World/Sleep";

    public enum Doing { Nothing, Care, Fetch, Petting, Nap, Trick, Noticing }

    /// <summary>World units a second: walking to a bowl, and running after a ball.</summary>
    public float WalkSpeed = 1.4f;
    public float RunSpeed = 3.4f;

    /// <summary>
    /// A fetch is a chase: the dog runs for the ball and trots back proudly with it, so a throw
    /// along the band takes two to four seconds, not one.
    /// </summary>
    public float ReturnSpeed = 1.25f;

    /// <summary>Seconds at a food bowl, a water bowl and a toy.</summary>
    public const float EatTime = 3f;
    public const float DrinkTime = 3f;
    public const float PlayTime = 5f;

    /// <summary>A fetch gives up chasing after this long and ends after the second, so a whole one stays within ten seconds.</summary>
    public const float FetchChaseLimit = 6.5f;
    public const float FetchLimit = 9.5f;

    /// <summary>Seconds the petting pose holds after the last stroke.</summary>
    public float PetHold = 1.2f;

    /// <summary>Where the mouth is, from the dog's feet, facing right.</summary>
    public static readonly Vector2 Mouth = new(0.95f, 0.5f);

    public Doing Now { get; private set; }

    /// <summary>The item being walked to or used, and the ball of a fetch under way.</summary>
    public CareItem? Item => _item;
    public FetchBall? Ball => _ball;

    /// <summary>Whether the dog is at its item and using it.</summary>
    public bool Using => _using;

    private DogController? _dog;
    private Animator? _anim;
    private DogFeelings? _feel;
    private bool _moving;

    private CareItem? _item;
    private bool _using;
    private float _useLeft, _soundLeft;

    private FetchBall? _ball;
    private int _fetchStep;
    private Vector2 _home;
    private float _fetchTime, _dropLeft;

    private float _petLeft;
    private string? _trickClip;
    private readonly Transform?[] _hearts = new Transform?[3];
    private readonly SpriteRenderer?[] _heartSprites = new SpriteRenderer?[3];
    private GameObject? _heartHolder;
    private float _heartClock;

    private GameObject? _sleep;
    private SpriteRenderer? _sleepSprite;
    private float _sleepClock;

    protected override void Awake()
    {
        _dog = GetComponent<DogController>();
        _anim = GetComponent<Animator>();
        _feel = GetComponent<DogFeelings>();
        BuildHearts();
        BuildSleep();
    }

    private void BuildHearts()
    {
        var picture = Resources.Load<Sprite>(HeartPicture);
        if (picture is null) return;
        _heartHolder = new GameObject("Hearts");
        _heartHolder.Transform.SetParent(Transform);
        for (int i = 0; i < _hearts.Length; i++)
        {
            var h = new GameObject("Heart");
            h.Transform.SetParent(_heartHolder.Transform);
            h.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1);
            _heartSprites[i] = h.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = 21 });
            _hearts[i] = h.Transform;
        }
        _heartHolder.SetActive(false);
    }

    private void BuildSleep()
    {
        var picture = Resources.Load<Sprite>(SleepPicture);
        if (picture is null)
        {
            Debug.LogError("DogActions: no picture \"" + SleepPicture + "\"; a nap shows no z");
            return;
        }
        _sleep = new GameObject("Sleep");
        _sleep.Transform.SetParent(Transform);
        _sleepSprite = _sleep.AddComponent(new SpriteRenderer { Sprite = picture, SortingOrder = 21 });
        _sleep.SetActive(false);
    }

    /// <summary>The dog may be stroked or throw a ball for: it is not at a bowl or fetching (a trick gives way).</summary>
    public bool CanPlay => Now is Doing.Nothing or Doing.Petting or Doing.Nap or Doing.Trick or Doing.Noticing && _dog is not null;

    /// <summary>Seconds the dog keeps looking at a pointer that has gone.</summary>
    public float NoticeHold = 0.6f;

    private float _noticeLeft;

    /// <summary>
    /// A pointer rests near the dog on the desktop: it stops, turns towards it and wags, for as
    /// long as the pointer stays (called each frame it does). Only an idle or walking dog looks up:
    /// eating, fetching, a nap or a petting go on.
    /// </summary>
    public void Notice(bool left)
    {
        if (_dog is null || Now is not (Doing.Nothing or Doing.Noticing)) return;
        if (Now == Doing.Nothing) Pause();
        Now = Doing.Noticing;
        _dog.Face(left);
        _noticeLeft = NoticeHold;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _moving = false;
        switch (Now)
        {
            case Doing.Care: UpdateCare(dt); break;
            case Doing.Fetch: UpdateFetch(dt); break;
            case Doing.Petting:
                _petLeft -= dt;
                if (_petLeft <= 0) Finish();
                break;
            case Doing.Nap:
                if (_dog is not null && _dog.IsMove) WakeUp();
                break;
            case Doing.Noticing:
                _noticeLeft -= dt;
                if (_noticeLeft <= 0) Finish();
                break;
        }
        if (Now is Doing.Nothing or Doing.Nap && PetCare.Instance?.Next is { } next) BeginCare(next);
        UpdateHearts(dt);
        UpdateSleep(dt);
        Pose();
    }

    // ---- bowls and toys ----

    private void BeginCare(CareItem item)
    {
        WakeUp();
        Now = Doing.Care;
        _item = item;
        _using = false;
        item.Taken = true;
        Pause();
    }

    private void UpdateCare(float dt)
    {
        var item = _item;
        if (item is null || item.IsDestroyed)
        {
            Finish();
            return;
        }
        if (!_using)
        {
            if (!MoveTo(StandFor(item.Spot), WalkSpeed, dt)) return;
            _using = true;
            _useLeft = item.Kind switch { CareItem.Food => EatTime, CareItem.Drink => DrinkTime, _ => PlayTime };
            _soundLeft = 0;
            item.Begin(this);
            return;
        }
        _useLeft -= dt;
        item.Use(dt, MouthSpot());
        // A ball or frisbee rolls off and the dog goes after it.
        if (item.Motion == CareItem.Roll) MoveTo(StandFor(item.Spot), RunSpeed * 0.7f, dt);
        _soundLeft -= dt;
        if (_soundLeft <= 0)
        {
            switch (item.Kind)
            {
                case CareItem.Food: Sound(DogSound.Crunch); _soundLeft = 0.7f; break;
                case CareItem.Drink: Sound(DogSound.Lap); _soundLeft = 0.55f; break;
                default:
                    if (item.Motion == CareItem.Squeak) Sound(DogSound.Squeak);
                    _soundLeft = 1.1f;
                    break;
            }
        }
        if (_useLeft > 0) return;
        PetCare.Instance?.Used(item);
        _item = null;
        Sound(DogSound.Whine);
        Finish();
    }

    // Where the dog stands to have its mouth at a spot: beside it, facing it.
    private Vector2 StandFor(Vector2 spot)
    {
        var p = Transform.LocalPosition;
        bool left = spot.X < p.X;
        float reach = Mouth.X * MathF.Abs(Transform.LocalScale.X);
        float x = spot.X + (left ? reach : -reach);
        // The dog keeps to its walking area; at the edge it stretches for what lies there.
        if (_dog is not null) x = Math.Clamp(x, _dog.minX, _dog.maxX);
        return new Vector2(x, spot.Y + 0.02f);
    }

    /// <summary>The mouth, in the space the dog walks in.</summary>
    public Vector2 MouthSpot()
    {
        var p = Transform.LocalPosition;
        var s = Transform.LocalScale;
        return new Vector2(p.X + Mouth.X * s.X, p.Y + Mouth.Y * MathF.Abs(s.Y));
    }

    // ---- fetch ----

    /// <summary>Throws a ball from the dog with the drag's velocity (world units a second) and sends the dog after it.</summary>
    public bool Throw(Vector2 velocity)
    {
        if (!CanPlay || PetCare.Instance is not { } care) return false;
        WakeUp();
        StopTrick();
        var ball = care.SpawnBall(MouthSpot(), velocity);
        if (ball is null) return false;
        _petLeft = 0;
        Now = Doing.Fetch;
        _ball = ball;
        _fetchStep = 0;
        _fetchTime = 0;
        var p = Transform.LocalPosition;
        _home = new Vector2(p.X, p.Y);
        Pause();
        return true;
    }

    private void UpdateFetch(float dt)
    {
        var ball = _ball;
        if (ball is null || ball.IsDestroyed)
        {
            Finish();
            return;
        }
        _fetchTime += dt;
        ball.Step(dt);
        switch (_fetchStep)
        {
            case 0:
                var target = StandFor(ball.Ground);
                bool there = MoveTo(target, RunSpeed, dt);
                if ((there && ball.Height < 0.3f) || _fetchTime >= FetchChaseLimit)
                {
                    ball.Held = true;
                    _fetchStep = 1;
                }
                break;
            case 1:
                ball.HoldAt(MouthSpot());
                if (MoveTo(_home, ReturnSpeed, dt) || _fetchTime >= FetchLimit)
                {
                    ball.Held = false;
                    ball.DropAt(MouthSpot());
                    _fetchStep = 2;
                    _dropLeft = 0.4f;
                    Returned();
                }
                break;
            default:
                _dropLeft -= dt;
                if (_dropLeft <= 0)
                {
                    PetCare.Instance?.RemoveBall(ball);
                    _ball = null;
                    Finish();
                }
                break;
        }
    }

    /// <summary>Counts in the ball brought back: 2 bones until the day's 60 are paid, then once a tip.</summary>
    private void Returned()
    {
        Sound(DogSound.Whine);
        var now = SystemInfo.LocalNow;
        int pay = PetPlay.EarnFetch(now);
        Bond.Care(CareKind.Fetch, now);
        if (pay > 0)
        {
            Wallet.AddBones(pay);
            PetCare.Instance?.Floats?.Show(RewardFloats.Kind.Bones, OverHead());
        }
        else if (PetPlay.TellFetchLimit(now)) Tip.Instance?.ShowTip(PetTexts.FetchDone);
    }

    /// <summary>Just above the dog's head, in the space it walks in.</summary>
    public Vector2 OverHead()
    {
        var p = Transform.LocalPosition;
        var s = Transform.LocalScale;
        return new Vector2(p.X + 0.3f * s.X, p.Y + 1.75f * MathF.Abs(s.Y));
    }

    /// <summary>Seconds since the ball left the hand.</summary>
    public float FetchTime => _fetchTime;

    // ---- petting ----

    /// <summary>A stroke across the dog: the petting pose and hearts; happiness within the hour's allowance.</summary>
    public void Stroke()
    {
        if (!CanPlay) return;
        WakeUp();
        StopTrick();
        if (PetPlay.TryStroke(PUB.GetCurrentTimestamp()))
        {
            PUB.KaiXin = Math.Min(100, PUB.KaiXin + 1);
            PUB.DataSave();
            PetCare.Instance?.Floats?.Show(RewardFloats.Kind.Happiness, OverHead());
        }
        Bond.Care(CareKind.Pet, SystemInfo.LocalNow);
        KeepPetting();
    }

    /// <summary>The hand is still stroking: the pose holds a moment longer.</summary>
    public void KeepPetting()
    {
        if (Now is not (Doing.Nothing or Doing.Petting or Doing.Noticing)) return;
        // A dog that was looking at the pointer is already stopped.
        if (Now == Doing.Nothing) Pause();
        Now = Doing.Petting;
        _petLeft = PetHold;
    }

    private void UpdateHearts(float dt)
    {
        if (_heartHolder is null) return;
        bool show = Now == Doing.Petting;
        if (show != _heartHolder.ActiveSelf) _heartHolder.SetActive(show);
        if (!show)
        {
            _heartClock = 0;
            return;
        }
        _heartClock += dt;
        bool still = PlayerSettings.ReducedMotion;
        for (int i = 0; i < _hearts.Length; i++)
        {
            float t = (_heartClock / 1.2f + i / 3f) % 1f;
            // They rise from the head and drift apart as they fade; with less motion they fade where they are.
            float rise = still ? 0.45f : t;
            _hearts[i]!.LocalPosition = new Vector3(0.55f + (0.15f + 0.25f * rise) * (i - 1) + (still ? 0f : 0.06f * MathF.Sin(t * 9f + i)), 1.35f + 0.9f * rise, 0);
            _heartSprites[i]!.Color.A = t < 0.2f ? t * 5f : 1f - (t - 0.2f) / 0.8f;
        }
    }

    // ---- naps ----

    /// <summary>Asked as an idle stretch begins that the mood draw left without a mood: at night it becomes a nap.</summary>
    public bool TryNap()
    {
        if (Now != Doing.Nothing || !NightTint.IsNight(SystemInfo.LocalNow)) return false;
        Now = Doing.Nap;
        _sleepClock = 0;
        _sleep?.SetActive(true);
        return true;
    }

    /// <summary>Ends a nap (a click, the next walk, a bowl); nothing when the dog is awake.</summary>
    public void WakeUp()
    {
        if (Now != Doing.Nap) return;
        Now = Doing.Nothing;
        _sleep?.SetActive(false);
    }

    private void UpdateSleep(float dt)
    {
        if (_sleep is null || Now != Doing.Nap) return;
        _sleepClock += dt;
        float t = _sleepClock / 2f % 1f;
        float facing = Transform.LocalScale.X < 0 ? -1f : 1f;
        // The letter keeps reading the right way round when the dog faces left.
        _sleep.Transform.LocalScale = new Vector3(0.4f * facing, 0.4f, 1);
        float drift = PlayerSettings.ReducedMotion ? 0.4f : t;
        _sleep.Transform.LocalPosition = new Vector3(0.9f + 0.3f * drift, 1.0f + 0.7f * drift, 0);
        if (_sleepSprite is not null) _sleepSprite.Color.A = t < 0.15f ? t / 0.15f : 1f - (t - 0.15f) / 0.85f;
    }

    // ---- tricks ----

    /// <summary>Starts a trick's clip from its beginning; the wandering waits until <see cref="EndTrick"/>.</summary>
    public bool BeginTrick(string clip)
    {
        if (Now is not (Doing.Nothing or Doing.Nap or Doing.Petting or Doing.Noticing)) return false;
        WakeUp();
        _petLeft = 0;
        Now = Doing.Trick;
        _trickClip = clip;
        Pause();
        _anim?.Play(clip);
        return true;
    }

    // The player plays with the dog mid-trick: the trick stops and puts the dog upright first.
    private void StopTrick()
    {
        if (Now == Doing.Trick) _dog?.TrickPlayer?.Cancel();
    }

    /// <summary>Goes on to another clip within the same trick (a greeting runs, then hops).</summary>
    public void ChangeTrickClip(string clip)
    {
        if (Now != Doing.Trick || _trickClip == clip) return;
        _trickClip = clip;
        _anim?.Play(clip);
    }

    public void EndTrick()
    {
        if (Now != Doing.Trick) return;
        _trickClip = null;
        Finish();
    }

    // ---- shared ----

    private void Pause()
    {
        if (_dog is null) return;
        _dog.Paused = true;
        BasicUIManager.Instance?.StopDialog();
    }

    private void Finish()
    {
        Now = Doing.Nothing;
        _item = null;
        _using = false;
        _ball = null;
        if (_dog is not null) _dog.Paused = false;
    }

    // Walks or runs towards a point of the walking area; true once there.
    private bool MoveTo(Vector2 target, float speed, float dt)
    {
        var p = Transform.LocalPosition;
        var here = new Vector2(p.X, p.Y);
        var d = target - here;
        float dist = d.Length();
        if (dist < 0.02f) return true;
        if (MathF.Abs(d.X) > 0.02f) _dog?.Face(d.X < 0);
        float step = speed * dt;
        _moving = true;
        if (step >= dist)
        {
            Transform.LocalPosition = new Vector3(target, 0);
            return true;
        }
        Transform.LocalPosition = new Vector3(here + d * (step / dist), 0);
        return false;
    }

    private void Pose()
    {
        if (_anim is null || _dog is null) return;
        int mood = _feel?.Mood ?? 0;
        string? want;
        if (Now == Doing.Nothing)
        {
            if (mood < 0) want = _dog.IsMove ? "WalkSad" : "IdleSad";
            else if (mood > 0) want = _dog.IsMove ? "WalkHappy" : "IdleHappy";
            else
            {
                // The usual walk and stand follow the Move switch by themselves.
                var cur = _anim.CurrentState;
                want = cur is "Idle" or "Walk" ? null : _dog.IsMove ? "Walk" : "Idle";
            }
        }
        else if (_moving) want = mood < 0 ? "WalkSad" : "WalkHappy";
        else want = Now switch
        {
            Doing.Care when _using => _item?.Kind switch { CareItem.Food => "Eat", CareItem.Drink => "Drink", _ => "Play" },
            Doing.Petting => "Pet",
            // The happy stand's quicker tail: a wag for the one who came near.
            Doing.Noticing => "IdleHappy",
            Doing.Nap => "Nap",
            Doing.Trick => _trickClip,
            _ => mood < 0 ? "IdleSad" : "IdleHappy",
        };
        if (want is not null && _anim.CurrentState != want) _anim.Play(want);
    }

    private static void Sound(DogSound s) => AudioManager.Instance?.PlayDogSound(s);
}
