namespace Quillmere.World;

/// <summary>
/// The world manager: puts the player's background and dog on stage, fits the background between
/// the HUD's two wooden bars, scrolls it on request and plays emotes above the dog.
/// </summary>
public sealed class GameManager : Component, IDogLocator
{
    public const string SceneSpritePath = "Shop/Sence/";
    public const string DogTemplatePath = "Prefabs/Dog/";
    public const float EmoHeight = 1.5f;
    public const float ScrollStep = 0.1f;

    /// <summary>How far the dog holder is lifted on a 9:16 screen, so the dog's feet stay above the bottom bar.</summary>
    public const float DogLift = 0.5f;

    public static GameManager? Instance;

    public SpriteRenderer? Bg;
    public Camera? Camera;
    public GameObject? Dog;
    public Animator? Emo;
    public bool PlayEmo;
    public List<string> EmoList = new() { "Doubt", "Love", "Shock", "Slient" };

    /// <summary>The trigger fired by the latest emote, for the player's eye and for tests.</summary>
    public string? LastEmo { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        DogLocator.Current = this;
        Bg = GetComponent<SpriteRenderer>();
        Camera = GameObject.Find("Main Camera")?.GetComponent<Camera>();
        Dog = GameObject.Find("Dog");
        Emo = GameObject.Find("Emo")?.GetComponent<Animator>();
        if (Bg is null) Debug.LogError("GameManager: the world manager's object has no sprite renderer for the background");
        if (Camera is null) Debug.LogError("GameManager: the world scene has no camera named \"Main Camera\"");
        if (Dog is null) Debug.LogError("GameManager: the world scene has no dog holder named \"Dog\"");
        if (Emo is null) Debug.LogError("GameManager: the world scene has no emote player named \"Emo\" with an animator");
    }

    protected override void Start()
    {
        ReplaceBg(PUB.Scene);
        SetDog(PUB.DOG);
        FitDogHolder();
    }

    /// <summary>
    /// Everything of the world that depends on the screen's shape, fitted again after the camera:
    /// the background between the bars, the dog holder above the bottom bar and a showing emote
    /// above the dog. Called when the window changes shape.
    /// </summary>
    public void FitToScreen()
    {
        SetBg();
        NightSky.Instance?.Refresh();
        FitDogHolder();
        if (PlayEmo && Emo is not null)
        {
            var dog = GetDogPos();
            Emo.Transform.Position = new Vector3(dog.X, dog.Y + EmoHeight, 0);
        }
    }

    /// <summary>
    /// Keeps the dog's walking area as far above the bottom of the view as on a 9:16 screen: the
    /// bottom bar is anchored to the screen's bottom edge, so on a taller screen the holder goes
    /// down with that edge and the dog never drifts up into the sky or down behind the bar.
    /// </summary>
    public void FitDogHolder()
    {
        if (Dog is null || Camera is null) return;
        float bottom = Camera.ScreenToWorldPoint(new Vector3(0, 0, 0)).Y;
        float reference = Camera.Transform.Position.Y - CameraController.zoomBase * (PlayArea.MinHeight / PlayArea.Width) * 0.5f;
        var t = Dog.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X, DogLift + bottom - reference, p.Z);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (DogLocator.Current == this) DogLocator.Current = null;
    }

    public void ReplaceBg(int id)
    {
        var sprite = Resources.Load<Sprite>(SceneSpritePath + id);
        if (sprite is null)
        {
            // Keep the picture and the stored scene rather than show an empty world.
            Debug.LogError("GameManager: there is no background picture \"" + SceneSpritePath + id + "\"; the current one stays");
            return;
        }
        PUB.Scene = id;
        if (Bg is not null) Bg.Sprite = sprite;
        SetBg();
        NightSky.Instance?.Refresh();
    }

    public void SetDog(int id)
    {
        if (id == 0) return;
        var template = Resources.Load<Layout>(DogTemplatePath + id);
        if (template is null)
        {
            // Nothing changes, so the player keeps the dog they have.
            Debug.LogError("GameManager: there is no dog template \"" + DogTemplatePath + id + "\"; the current dog stays");
            return;
        }
        if (id != PUB.DOG)
        {
            PUB.DOG = id;
            PUB.Name = id;
            var hobbies = DATA.DogList.AiHao;
            if (hobbies.Length > 0) PUB.AiHao = hobbies[Rand.Range(0, hobbies.Length)].id;
        }
        if (Dog is null) return;
        var holder = Dog.Transform;
        for (int i = 0; i < holder.ChildCount; i++) GameObject.Destroy(holder.GetChild(i).GameObject);
        GameObject.Instantiate(template, holder);
    }

    public void SetBg()
    {
        if (Bg?.Sprite is null || Camera is null) return;
        float top, bottom;
        var hud = BasicUIManager.Instance;
        if (hud is not null)
        {
            top = hud.GetWoodSide(1);
            bottom = hud.GetWoodSide(2);
        }
        else
        {
            // Without the HUD there are no bars: the picture fills the screen.
            var e = Engine.Current;
            top = e?.ScreenHeight ?? 1920;
            bottom = 0;
        }
        float a = Camera.ScreenToWorldPoint(new Vector3(100, top, 0)).Y;
        float b = Camera.ScreenToWorldPoint(new Vector3(100, bottom, 0)).Y;
        var (ex, ey) = SpriteExtents();
        var t = Bg.Transform;
        t.LocalPosition = new Vector3(0, b + (a - b) * 0.5f, t.LocalPosition.Z);
        t.LocalScale = new Vector3(Camera.ViewWidth / (2 * ex), (a - b) / (2 * ey), 1);
    }

    public void MoveBg(int direction)
    {
        if (Bg?.Sprite is null || Camera is null) return;
        var (ex, _) = SpriteExtents();
        var t = Bg.Transform;
        float viewHalf = Camera.ViewWidth * 0.5f;
        float bgHalf = 2 * ex * t.LocalScale.X * 0.5f;
        var p = t.LocalPosition;
        float x = p.X;
        if (direction != 0)
        {
            if (x < viewHalf - bgHalf) x += ScrollStep;
        }
        else if (x > bgHalf - viewHalf)
        {
            x -= ScrollStep;
        }
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    public float GetBgWidth()
    {
        if (Bg?.Sprite is null) return 0;
        var (ex, _) = SpriteExtents();
        return 2 * ex * Bg.Transform.LocalScale.X;
    }

    /// <summary>World position of the current dog (the holder's first child); the holder's own when there is no dog.</summary>
    public Vector3 GetDogPos()
    {
        if (Dog is null) return Vector3.Zero;
        var holder = Dog.Transform;
        return holder.ChildCount > 0 ? holder.GetChild(0).Position : holder.Position;
    }

    public void ShowEmo()
    {
        if (PlayEmo) return;
        PlayEmo = true;
        Play(EmoList[Rand.Range(0, EmoList.Count)]);
    }

    /// <summary>Plays a given emote at once, over any that is showing; a click on the dog asks for "Love".</summary>
    public void ShowEmo(string trigger)
    {
        PlayEmo = true;
        Play(trigger);
    }

    public void StopEmo() => PlayEmo = false;

    private void Play(string trigger)
    {
        if (Emo is null) return;
        var dog = GetDogPos();
        Emo.Transform.Position = new Vector3(dog.X, dog.Y + EmoHeight, 0);
        // A trigger left over from an earlier request would replay after this one.
        for (int i = 0; i < EmoList.Count; i++) Emo.ResetTrigger(EmoList[i]);
        Emo.SetTrigger(trigger);
        LastEmo = trigger;
    }

    private (float X, float Y) SpriteExtents()
    {
        var e = Bg!.Sprite!.Extents;
        return (e.X, e.Y);
    }
}
