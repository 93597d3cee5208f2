namespace Quillmere.World;

/// <summary>
/// One collectible: it falls to its resting point, waits, fades away if nobody clicks it, and on
/// the first click pays its bones (bone drop) or opens the gift wheel (gift drop).
/// </summary>
public sealed class DropController : Component
{
    public const string GiftScene = "Gift";
    public const float RestSeconds = 6f;
    public const float FadeSeconds = 2f;
    public const float FlyHeight = 400f;

    public float moveSpeed;
    public float animTime = 1;
    public bool isMoving = true;
    public Vector3 targetPosition;
    public Button? button;
    public Image? image;
    public Text? text;
    public Outline? outline;

    /// <summary>Set by the first click; later clicks are ignored.</summary>
    public bool Collected { get; private set; }

    private int _type, _num;
    private Action? _flash, _clicked, _remove;
    private Canvas? _layer;
    private bool _fading, _faint;
    private int _lookIn;

    /// <summary>Seconds between two looks whether the focus has left a drop that waits for it.</summary>
    public const float FocusWait = 0.5f;

    /// <summary>Frames between two looks at what lies under a resting drop (a falling one looks every frame).</summary>
    public const int LookEvery = 6;

    /// <summary>Whether the drop is drawn faint, falling or lying over a text or a control.</summary>
    public bool Faint => _faint;

    protected override void Awake()
    {
        moveSpeed = Rand.Range(600f, 1200f);
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        text = FindTextBelow(Transform);
        outline = GameObject.GetComponentInChildren<Outline>();
        text?.GameObject.SetActive(false);
        // The keyboard reaches a drop only while it rests: a falling one would drag the ring
        // across the screen, and a collected one leaves it on an empty spot.
        if (button is not null) button.Focusable = false;
        _flash = flash;
        _clicked = OnButton;
        _remove = Remove;
        for (var t = Transform; t is not null && _layer is null; t = t.Parent) _layer = t.GameObject.GetComponent<Canvas>();
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected override void Update()
    {
        TakeTheWorldsLight();
        if (!isMoving)
        {
            KeepForTheFocus();
            KeepTextReadable(LookEvery);
            return;
        }
        var t = Transform;
        var pos = t.Position;
        var to = targetPosition - pos;
        float dist = to.Length();
        float step = moveSpeed * Time.DeltaTime;
        t.Position = step >= dist ? targetPosition : pos + to / dist * step;
        // A falling drop crosses a line of text within a few frames, so it looks at every one.
        KeepTextReadable(1);
        if (Vector3.Distance(t.Position, targetPosition) < 0.1f)
        {
            Invoke(_flash!, RestSeconds);
            isMoving = false;
            if (button is not null && !Collected) button.Focusable = true;
            _lookIn = 0;
        }
    }

    // A drop over the words or buttons of the HUD, a panel or a popup, falling or resting, is
    // drawn faint, so they stay readable; it is still collected by a click beside the controls
    // (which get theirs).
    private void KeepTextReadable(int every)
    {
        if (_fading || Collected || image is null || _layer is null) return;
        if (--_lookIn > 0) return;
        _lookIn = every;
        bool faint = GameObject.RectTransform is { } rt && DropOverText.Covers(rt.ScreenRect, _layer);
        if (faint == _faint) return;
        _faint = faint;
        image.Color.A = faint ? DropOverText.FaintAlpha : 1f;
    }

    // A drop lies in the world, so at night it is lit as the world is (the HUD and panels are not).
    private void TakeTheWorldsLight()
    {
        if (image is null) return;
        var shade = NightTint.WorldShade;
        if (image.Color.R == shade.R && image.Color.G == shade.G && image.Color.B == shade.B) return;
        image.Color = new Color(shade.R, shade.G, shade.B, image.Color.A);
    }

    /// <summary>Whether the player has reached this drop with the keyboard (its focus ring shows).</summary>
    public bool HasFocus =>
        button is not null && Engine.Current?.Events.Navigator is { RingVisible: true } nav && ReferenceEquals(nav.Focused, button);

    // A drop reached with Tab waits for the player: a fade under way stops and the drop shows
    // again; it fades only once the focus has moved on.
    private void KeepForTheFocus()
    {
        if (!_fading || Collected || image is null || !HasFocus) return;
        _fading = false;
        Tweens.Kill(image);
        image.Color.A = _faint ? DropOverText.FaintAlpha : 1f;
        Invoke(_flash!, FocusWait);
    }

    public void SetTargetPosition(Vector3 target) => targetPosition = target;

    public void SetObj(int type, int num)
    {
        _type = type;
        _num = num;
        button?.onClick.AddListener(_clicked!);
        if (type == 1 && !Motion.Reduced)
        {
            var s = Transform.LocalScale;
            Tweens.Scale(Transform, s + new Vector3(0.2f, 0.2f, 0.2f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void OnButton() => Click(_type, _num);

    public void Click(int type, int num)
    {
        if (Collected) return;
        if (type == 1)
        {
            // One wheel at a time: over an open (or opening) wheel the gift waits for its turn.
            if (SceneManager.IsLoadedOrLoading(GiftScene)) return;
            Collected = true;
            if (button is not null) button.Focusable = false;
            SceneManager.LoadScene(GiftScene, LoadSceneMode.Additive);
            BasicUIManager.isUI = true;
            Remove();
        }
        else if (type == 0)
        {
            Collected = true;
            if (button is not null) button.Focusable = false;
            AudioManager.Instance?.PlayBtnSound(0);
            if (text is not null)
            {
                text.GameObject.SetActive(true);
                text.text = "+" + num;
            }
            var seq = Tweens.Sequence(GameObject);
            // With less motion the bone fades where it lies, over the same time.
            var rise = Motion.Reduced ? Vector3.Zero : new Vector3(0, FlyHeight, 0);
            seq.Append(Tweens.Move(Transform, Transform.Position + rise, animTime));
            if (image is not null) seq.Join(Tweens.Fade(image, 0, animTime));
            if (text is not null) seq.Join(Tweens.Fade(text, 0, animTime));
            if (outline is not null) seq.Join(Tweens.Fade(outline, 0, animTime));
            Wallet.AddBones(num);
            seq.OnComplete(_remove!);
        }
    }

    public void flash()
    {
        if (Collected) return;
        if (HasFocus)
        {
            Invoke(_flash!, FocusWait);
            return;
        }
        _fading = true;
        if (image is null)
        {
            Remove();
            return;
        }
        Tweens.Fade(image, 0, FadeSeconds).OnComplete(_remove!);
    }

    private void Remove()
    {
        if (DropManager.Instance is { } manager) manager.DestroyObject(GameObject);
        else GameObject.Destroy(GameObject);
    }

    private static Text? FindTextBelow(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var found = child.GetComponentInChildren<Text>();
            if (found is not null) return found;
        }
        return null;
    }
}
