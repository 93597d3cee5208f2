namespace Quillmere.World;

/// <summary>
/// The tricks the dog knows from its bond: asked for from the status panel or with T (which goes
/// through the known ones in turn), each plays its clip in the dog's rig with a happy yip. A trick
/// learned since the player last saw the world is shown once, as soon as nothing covers the world,
/// with a tip and a chime. Turning round (spin) and rolling (roll over, play dead) move the whole
/// dog, so they are done here rather than in the clips, and undone when the trick ends.
/// </summary>
public sealed class DogTricks : Component
{
    /// <summary>The tricks of the dog in the world, if one is there.</summary>
    public static DogTricks? Current;

    private DogController? _dog;
    private DogActions? _actions;
    private Transform? _body;

    // The legs, which the sitting tricks lift and lower and no other clip moves up or down, and their rest heights.
    private static readonly string[] LegNames = ["LegFL", "LegFR", "LegBL", "LegBR"];
    private readonly Transform?[] _legs = new Transform?[4];
    private readonly Vector3[] _legRest = new Vector3[4];

    private int _playing = -1;
    private float _time, _length;
    private bool _startLeft;
    private Vector3 _home;
    private int _asked = -1;

    // With less motion a trick is one still pose, cut to and cut back from: the parts it set and their values before.
    private readonly List<(Transform Part, AnimatedProperty Prop, float Before)> _still = new();
    private int _cursor;
    private float _free;

    /// <summary>The greeting after a long time away: seconds of running to the front at most, and of the hops.</summary>
    public const float GreetRunLimit = 4f;
    public const float GreetHops = 1.6f;

    private bool _greetAsked;
    private int _greetStep;
    private float _greetTime;
    private Vector3 _greetHome;

    /// <summary>Whether the greeting is asked for or under way.</summary>
    public bool Greeting => _greetAsked || _greetStep > 0;

    /// <summary>Seconds a learned trick waits for the dog to have been free before it is shown.</summary>
    public const float ShowAfter = 1.5f;

    /// <summary>The trick being played (its place in <see cref="Tricks.All"/>), or -1.</summary>
    public int Playing => _playing;

    /// <summary>A trick is known whose first showing is still to come.</summary>
    public bool HasUnshown
    {
        get
        {
            for (int i = 0; i < Tricks.All.Length; i++) if (Tricks.Known(i) && !Bond.WasShown(i)) return true;
            return false;
        }
    }

    /// <summary>Whether the trick being played is a first showing.</summary>
    public bool Celebrating { get; private set; }

    protected override void Awake()
    {
        _dog = GetComponent<DogController>();
        _actions = GetComponent<DogActions>();
        _body = Transform.Find("Body");
        for (int i = 0; i < _legs.Length; i++)
        {
            _legs[i] = Transform.Find(LegNames[i]);
            if (_legs[i] is { } leg) _legRest[i] = leg.LocalPosition;
        }
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    /// <summary>Asks for a trick; the dog does it as soon as it is free. False when it does not know it.</summary>
    public bool Ask(int trick)
    {
        if (trick < 0 || trick >= Tricks.All.Length || !Tricks.Known(trick)) return false;
        _asked = trick;
        return true;
    }

    /// <summary>The next known trick after the last one asked with T, or -1 when none is known.</summary>
    public int NextKnown()
    {
        int known = Tricks.KnownAt(Bond.Level);
        if (known == 0) return -1;
        int pick = _cursor % known;
        _cursor = pick + 1;
        return pick;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.T) && WorldInView() && Engine.Current?.Events.FieldFocused != true)
        {
            int next = NextKnown();
            if (next >= 0) Ask(next);
            else Tip.Instance?.ShowTip(Tricks.Fill(Tricks.NoneYetText, PetPlay.DisplayName));
        }
        if (_playing >= 0)
        {
            Step(Time.DeltaTime);
            return;
        }
        if (_greetStep > 0)
        {
            StepGreeting(Time.DeltaTime);
            return;
        }
        if (_actions is null || _actions.Now is not (DogActions.Doing.Nothing or DogActions.Doing.Nap))
        {
            _free = 0;
            return;
        }
        _free += Time.DeltaTime;
        if (_greetAsked)
        {
            _greetAsked = false;
            BeginGreeting();
            return;
        }
        if (_asked >= 0)
        {
            int t = _asked;
            _asked = -1;
            Begin(t, false);
            return;
        }
        // A trick learned and not yet shown is shown once the player can see the dog and is not playing with it.
        if (!WorldInView() || _free < ShowAfter) return;
        for (int i = 0; i < Tricks.All.Length; i++)
        {
            if (!Tricks.Known(i) || Bond.WasShown(i)) continue;
            Bond.MarkShown(i);
            Begin(i, true);
            Tip.Instance?.ShowTip(Tricks.Fill(Tricks.LearnedText, PetPlay.DisplayName, Tricks.Name(i)));
            AudioManager.Instance?.PlayEventSound(0);
            return;
        }
    }

    private static bool WorldInView() => !BasicUIManager.isUI && !SceneManager.IsLoaded(PetNamePanel.SceneName);

    private void Begin(int trick, bool celebrate)
    {
        if (_actions is null || _dog is null) return;
        var clip = Tricks.All[trick].Clip;
        if (!_actions.BeginTrick(clip)) return;
        _playing = trick;
        Celebrating = celebrate;
        _time = 0;
        var anim = GetComponent<Animator>();
        _length = anim?.Controller?.States.TryGetValue(clip, out var c) == true && c is not null ? c.Length : 2f;
        _startLeft = _dog.isFlipX;
        _home = Transform.LocalPosition;
        if (PlayerSettings.ReducedMotion && anim?.Controller?.States.TryGetValue(clip, out var still) == true && still is not null)
            HoldStill(still, clip == "Shake" ? 0.6f : 1.0f);
        AudioManager.Instance?.PlayDogSound(DogSound.Yip);
        // A progress line (shown with --verbose), so the window tests can wait on a trick's moments.
        Engine.Current?.Log.Info($"trick '{clip}' begun");
    }

    private void Step(float dt)
    {
        // Something else took the dog (it cannot while a trick plays, but a changed dog might).
        if (_actions is null || _actions.Now != DogActions.Doing.Trick)
        {
            Stop();
            return;
        }
        _time += dt;
        switch (Tricks.All[_playing].Clip)
        {
            case "Spin": Spin(); break;
            case "RollOver": Roll(Ease((_time - 0.3f) / 1.5f) * 360f, 0f); break;
            case "PlayDead":
                float over = _time < 2.4f ? Ease((_time - 0.1f) / 0.4f) : 1f - Ease((_time - 2.4f) / 0.4f);
                Roll(over * 180f, over);
                break;
        }
        if (_time >= _length) Stop();
    }

    // Two whole turns: the dog faces the other way at four moments and ends as it began.
    private void Spin()
    {
        if (_dog is null) return;
        int turns = Math.Clamp((int)((_time + 0.2f) / 0.4f), 0, 4);
        _dog.Face(turns % 2 == 1 ? !_startLeft : _startLeft);
    }

    // Turns the dog round the middle of its body; lying on its back it sinks to the ground.
    // With less motion the turn is a cut: the dog is either upright or over.
    private void Roll(float degrees, float sink)
    {
        if (PlayerSettings.ReducedMotion) degrees = degrees >= 90f && degrees <= 270f ? 180f : 0f;
        float sy = MathF.Abs(Transform.LocalScale.Y);
        float c = (_body?.LocalPosition.Y ?? 0.56f) * sy;
        // Facing left mirrors the dog, so it rolls the other way round and still goes over its back.
        float signed = _dog?.isFlipX == true ? -degrees : degrees;
        float r = signed * MathF.PI / 180f;
        var offset = new Vector2(c * MathF.Sin(r), c - c * MathF.Cos(r));
        Transform.LocalRotation = signed;
        Transform.LocalPosition = new Vector3(_home.X + offset.X, _home.Y + offset.Y - sink * 0.3f * sy, _home.Z);
    }

    // The clip's turns and heights at one moment, set at once: the engine leaves them alone with
    // less motion, so the pose holds until the trick ends and puts them back.
    private void HoldStill(AnimationClip clip, float at)
    {
        _still.Clear();
        foreach (var curve in clip.Curves)
        {
            if (curve.Property is not (AnimatedProperty.Rot or AnimatedProperty.PosY)) continue;
            if (Transform.Find(curve.Path) is not { } part) continue;
            float before = curve.Property == AnimatedProperty.Rot ? part.LocalRotation : part.LocalPosition.Y;
            float value = ValueAt(curve.Keys, at) + (curve.Relative ? before : 0f);
            _still.Add((part, curve.Property, before));
            Set(part, curve.Property, value);
        }
    }

    private static float ValueAt(Keyframe[] keys, float time)
    {
        int hi = 0;
        while (hi < keys.Length && keys[hi].Time <= time) hi++;
        var a = keys[Math.Max(0, hi - 1)];
        var b = keys[Math.Min(keys.Length - 1, hi)];
        float t = b.Time > a.Time ? Math.Clamp((time - a.Time) / (b.Time - a.Time), 0, 1) : 0;
        return a.Value.X + (b.Value.X - a.Value.X) * t;
    }

    private static void Set(Transform part, AnimatedProperty prop, float value)
    {
        if (prop == AnimatedProperty.Rot) part.LocalRotation = value;
        else part.LocalPosition = new Vector3(part.LocalPosition.X, value, part.LocalPosition.Z);
    }

    private void ReleaseStill()
    {
        for (int i = _still.Count - 1; i >= 0; i--) Set(_still[i].Part, _still[i].Prop, _still[i].Before);
        _still.Clear();
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Asks for the greeting of a player back after a long time away: run to the front, hop and wag.</summary>
    public void Greet() => _greetAsked = true;

    private void BeginGreeting()
    {
        if (_actions is null || _dog is null || !_actions.BeginTrick("WalkHappy")) return;
        _greetStep = 1;
        _greetTime = 0;
    }

    // The front of the walking area: its middle, as near the player as the dog may come.
    private Vector2 Front => _dog is null ? Vector2.Zero : new Vector2((_dog.minX + _dog.maxX) / 2, _dog.minY);

    private void StepGreeting(float dt)
    {
        if (_actions is null || _dog is null || _actions.Now != DogActions.Doing.Trick)
        {
            _greetStep = 0;
            return;
        }
        _greetTime += dt;
        if (_greetStep == 1)
        {
            var p = Transform.LocalPosition;
            var d = Front - new Vector2(p.X, p.Y);
            float dist = d.Length(), step = _actions.RunSpeed * dt;
            if (MathF.Abs(d.X) > 0.02f) _dog.Face(d.X < 0);
            if (dist > step && _greetTime < GreetRunLimit)
            {
                Transform.LocalPosition = new Vector3(new Vector2(p.X, p.Y) + d * (step / dist), p.Z);
                return;
            }
            if (dist <= step) Transform.LocalPosition = new Vector3(Front, p.Z);
            _greetStep = 2;
            _greetTime = 0;
            _greetHome = Transform.LocalPosition;
            _actions.ChangeTrickClip("Welcome");
            AudioManager.Instance?.PlayDogSound(DogSound.Yip);
            return;
        }
        // Two hops; with less motion the dog stays on the ground and only wags.
        float t = _greetTime;
        float hop = 0;
        if (!PlayerSettings.ReducedMotion)
        {
            if (t is > 0.1f and < 0.6f) hop = MathF.Sin(MathF.PI * (t - 0.1f) / 0.5f);
            else if (t is > 0.8f and < 1.3f) hop = MathF.Sin(MathF.PI * (t - 0.8f) / 0.5f);
        }
        Transform.LocalPosition = _greetHome + new Vector3(0, 0.35f * hop * MathF.Abs(Transform.LocalScale.Y), 0);
        if (t < GreetHops) return;
        Transform.LocalPosition = _greetHome;
        _greetStep = 0;
        _actions.EndTrick();
    }

    /// <summary>Ends the trick under way at once (the player strokes the dog or throws a ball).</summary>
    public void Cancel()
    {
        if (_greetStep == 2) Transform.LocalPosition = _greetHome;
        _greetStep = 0;
        Stop();
    }

    private void Stop()
    {
        if (_playing < 0) return;
        var clip = Tricks.All[_playing].Clip;
        _playing = -1;
        Celebrating = false;
        if (clip is "RollOver" or "PlayDead")
        {
            Transform.LocalRotation = 0;
            Transform.LocalPosition = _home;
        }
        if (clip == "Spin") _dog?.Face(_startLeft);
        ReleaseStill();
        // A trick stopped early leaves no leg lifted.
        for (int i = 0; i < _legs.Length; i++) if (_legs[i] is { } leg) leg.LocalPosition = _legRest[i];
        _actions?.EndTrick();
        Engine.Current?.Log.Info($"trick '{clip}' ended");
    }
}
