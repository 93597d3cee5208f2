/*
 * Puts the simulated networks' video and banner on screen and reports their progress to the ads
 * that own them. Create builds both object trees once and leaves them hidden; PlayVideo and
 * ShowBanner then fill in the texts and switch them on. A video moves from Idle through Playing to
 * Ended and back: Update advances the clock, End stops it, and OnClose or Forget clears the
 * screen. Video steps and banner events leave through Invoke, so listeners run as separate delayed
 * calls and not in the middle of a state change. One video session and one banner are held at a
 * time, in _session and BannerShowing.
 */
using System.Globalization;
using System.Numerics;

using Quillmere.Platform;

namespace Quillmere.Ads.Simulated;

/// <summary>One show of a video, as the overlay plays it; the network turns each step into its own callbacks.</summary>
internal interface IVideoSession
{
    /// <summary>
    /// Queued by PlayVideo. At most one of Completed, Skipped and Failed follows, because each of
    /// them needs the Playing phase and ends it.
    /// </summary>
    void Shown();
    void Completed();
    void Skipped();
    void Failed();
    /// <summary>
    /// Follows the player's press on the close button, after a skipped or failed video as well as
    /// after a completed one.
    /// </summary>
    void Closed();
}

/// <summary>
/// The full-screen "video" of the simulated networks (frame, moving scene pictures, countdown, skip
/// after a while, close at the end) and their banner. It lives in the persistent scene on a canvas of
/// sort order 90, above everything, and every network callback is a delayed call on this component.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>
    /// The clock runs and skipping is possible in Playing only; Ended keeps the frame on screen
    /// until the player closes it.
    /// </summary>
    private enum Phase { Idle, Playing, Ended }

    private const float PictureSeconds = 1.25f;

    private AdNetworks _networks = null!;
    private GameObject _video = null!;
    private RectTransform _frame = null!;
    private Image _scene = null!;
    private RectTransform _sceneRect = null!;
    private Text _countdown = null!;
    private Text _status = null!;
    private GameObject _skip = null!;
    private GameObject _close = null!;
    private Text _skipText = null!;
    private Text _closeText = null!;
    private GameObject _banner = null!;
    private Text _downloadText = null!;
    private RectTransform _bannerRect = null!;
    private readonly Sprite?[] _pictures = new Sprite?[3];

    private Phase _phase;
    private IVideoSession? _session;
    /// <summary>
    /// Game seconds since the video started, summed from Time.DeltaTime; PlayVideo sets it back to
    /// zero.
    /// </summary>
    private float _t;
    /// <summary>
    /// Settled by the caller before the video starts; Update acts on it part of the way through.
    /// </summary>
    private bool _willFail;
    /// <summary>
    /// The second and the picture last put on screen, so Animate touches the text and the sprite on
    /// a change only. The value -1 equals no real index and forces the first write.
    /// </summary>
    private int _shownSecond = -1;
    private int _shownPicture = -1;
    /// <summary>
    /// One text for each whole second left, indexed by that second, so no frame has to format a
    /// string.
    /// </summary>
    private string[] _countdownTexts = [];

    /// <summary>The banner on screen, if any.</summary>
    public KiteBannerAd? BannerShowing { get; private set; }

    /// <summary>
    /// Also true in Ended, so the next video has to wait until the finished one is closed.
    /// </summary>
    public bool IsPlaying => _phase != Phase.Idle;

    /// <summary>Videos put on screen since the game started, so a check can match every reward to one.</summary>
    public int VideosShown { get; private set; }
    public bool SkipVisible => _skip.ActiveSelf;
    public bool CloseVisible => _close.ActiveSelf;
    public string CountdownText => _countdown.text ?? "";

    /// <summary>Object paths a player (or a test) clicks.</summary>
    public const string SkipPath = "AdOverlay/Video/Frame/Skip";
    /// <summary>
    /// These paths must match the names given in Build and Create; renaming an object there breaks
    /// the lookup.
    /// </summary>
    public const string ClosePath = "AdOverlay/Video/Frame/CloseAd";
    public const string BannerPath = "AdOverlay/Banner";
    public const string BannerDownloadPath = "AdOverlay/Banner/Download";
    public const string BannerClosePath = "AdOverlay/Banner/CloseBanner";

    /// <summary>
    /// Runs inside the AdNetworks constructor, when Settings and Texts are set but Kite and
    /// Placement are not, so neither of those may be used here. The tree is built before the
    /// component is attached, so the fields Update reads are already filled.
    /// </summary>
    internal static AdOverlay Create(Engine engine, AdNetworks networks)
    {
        var root = new GameObject("AdOverlay", isRect: true);
        ((RectTransform)root.Transform).DrivenByScreen = true;
        root.AddComponent(new Canvas { SortOrder = 90 });
        var overlay = new AdOverlay { _networks = networks };
        overlay.Build(root, engine.Resources);
        engine.AddRoot(root, engine.PersistentScene);
        root.AddComponent(overlay);
        return overlay;
    }

    internal void Discard() => Engine.Current?.DestroyNow(GameObject);

    /// <summary>
    /// Button and countdown labels stay empty here, since PlayVideo and ShowBanner ask for their
    /// texts at every show.
    /// </summary>
    private void Build(GameObject root, ResourceLoader res)
    {
        var light = new Color(0.96f, 0.91f, 0.85f);
        for (int i = 0; i < 3; i++) _pictures[i] = Sprite(res, "UI/AdScene" + (i + 1));

        _video = Rect("Video", root);
        Stretch(_video);
        var backdrop = _video.AddComponent(new Image { Color = new Color(0.08f, 0.07f, 0.1f) });
        // The backdrop fills the screen and takes presses, so those that miss the buttons do not
        // reach what lies beneath.
        backdrop.RaycastTarget = true;

        var frame = Rect("Frame", _video, size: new Vector2(1080, 1920));
        frame.AddComponent(new Image { Sprite = Sprite(res, "UI/AdFrame"), RaycastTarget = false });
        _frame = (RectTransform)frame.Transform;

        // The frame's screen area is 900 x 620, 30 units above the frame's centre.
        var screen = Rect("Screen", frame, new Vector2(0, 30), new Vector2(900, 620));
        screen.AddComponent(new Image { Color = new Color(0.08f, 0.07f, 0.1f), RaycastTarget = false });
        // Clips the scene picture, which Animate enlarges and moves beyond the screen area.
        screen.AddComponent(new Mask { ShowGraphic = true });
        var scene = Rect("Scene", screen, size: new Vector2(900, 600));
        _scene = scene.AddComponent(new Image { Sprite = _pictures[0], RaycastTarget = false });
        _sceneRect = (RectTransform)scene.Transform;

        var tag = Rect("Tag", screen, new Vector2(-390, 270), new Vector2(90, 50));
        tag.AddComponent(new Image { Color = new Color(0.98f, 0.8f, 0.3f, 0.9f), RaycastTarget = false });
        var tagText = Rect("Text", tag);
        Stretch(tagText);
        tagText.AddComponent(new Text { text = "AD", FontSize = 30, Color = new Color(0.2f, 0.13f, 0.08f), Bold = true });

        _countdown = Rect("Countdown", frame, new Vector2(0, 420), new Vector2(900, 90))
            .AddComponent(new Text { FontSize = 52, Color = light, Bold = true });
        _status = Rect("Status", frame, new Vector2(0, -330), new Vector2(900, 80))
            .AddComponent(new Text { FontSize = 40, Color = light });

        (_skip, _skipText) = ButtonObject("Skip", frame, new Vector2(300, -460), Sprite(res, "UI/Button"), OnSkip);
        // A plain button: the play mark of the blue one would offer another video, not a way out.
        (_close, _closeText) = ButtonObject("CloseAd", frame, new Vector2(0, -460), Sprite(res, "UI/Button"), OnClose);
        _video.SetActive(false);

        _banner = Rect("Banner", root, size: new Vector2(1080, 170));
        _bannerRect = (RectTransform)_banner.Transform;
        _banner.AddComponent(new Image { Sprite = Sprite(res, "UI/Row"), Border = new Vector4(40, 40, 40, 40) });
        _banner.AddComponent(new Button()).onClick.AddListener(OnBannerClick);
        var pic = Rect("Picture", _banner, new Vector2(-380, 0), new Vector2(210, 140));
        pic.AddComponent(new Image { Sprite = _pictures[1], RaycastTarget = false });
        Rect("Text", _banner, new Vector2(-20, 0), new Vector2(480, 140))
            .AddComponent(new Text { text = "AD", FontSize = 44, Bold = true, Color = new Color(0.35f, 0.24f, 0.16f) });
        var download = Rect("Download", _banner, new Vector2(330, 0), new Vector2(150, 100));
        download.AddComponent(new Image { Sprite = Sprite(res, "UI/ButtonBlue"), Border = new Vector4(100, 55, 55, 55), BorderScale = 0.5f });
        download.AddComponent(new Button()).onClick.AddListener(OnBannerDownload);
        // Labelled like every other button; the play mark takes the picture's left end.
        var downloadLabel = Rect("Text", download, new Vector2(14, 0), new Vector2(110, 80));
        _downloadText = downloadLabel.AddComponent(new Text { FontSize = 34, Color = Color.White, Bold = true });
        var close = Rect("CloseBanner", _banner, new Vector2(480, 55), new Vector2(70, 70));
        close.AddComponent(new Image { Sprite = Sprite(res, "UI/Close") });
        close.AddComponent(new Button()).onClick.AddListener(OnBannerClose);
        _banner.SetActive(false);
    }

    /// <summary>
    /// A picture that fails to load gives null, so missing art cannot stop the networks from being
    /// installed.
    /// </summary>
    private static Sprite? Sprite(ResourceLoader res, string path)
    {
        try { return res.Load<Sprite>(path); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Makes a child of the parent, placed by pos. The 100 x 100 default serves callers that
    /// stretch the object straight afterwards.
    /// </summary>
    private static GameObject Rect(string name, GameObject parent, Vector2 pos = default, Vector2? size = null)
    {
        var go = new GameObject(name, isRect: true);
        go.Transform.SetParent(parent.Transform);
        var rt = (RectTransform)go.Transform;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size ?? new Vector2(100, 100);
        return go;
    }

    private static void Stretch(GameObject go) => ((RectTransform)go.Transform).Stretch();

    private static (GameObject, Text) ButtonObject(string name, GameObject parent, Vector2 pos, Sprite? sprite, Action click)
    {
        var go = Rect(name, parent, pos, new Vector2(320, 110));
        // The left border is 55 only for a sprite wider than 250. A missing sprite gets 0, because
        // comparing null with 250 gives false.
        go.AddComponent(new Image { Sprite = sprite, Border = new Vector4(sprite?.Width > 250 ? 55 : 0, 55, 55, 55) });
        go.AddComponent(new Button()).onClick.AddListener(click);
        // Plain buttons: the label has the whole button but a rim.
        var label = Rect("Text", go, new Vector2(0, 4), new Vector2(270, 90));
        var text = label.AddComponent(new Text { FontSize = 42, Color = Color.White, Bold = true });
        go.SetActive(false);
        return (go, text);
    }

    /// <summary>
    /// Callers check IsPlaying first, as KiteRewardVideoAd.Show does: the new session takes over at
    /// once, and one still held would have no further steps queued.
    /// </summary>
    internal void PlayVideo(IVideoSession session, bool willFail)
    {
        _session = session;
        _phase = Phase.Playing;
        VideosShown++;
        _t = 0;
        _willFail = willFail;
        _shownSecond = -1;
        _shownPicture = -1;
        var s = _networks.Settings;
        // Rounded up so that a part second has a text too: 4.2 s gives 5, hence six texts for 5
        // down to 0.
        int seconds = (int)MathF.Ceiling(s.VideoSeconds);
        var template = _networks.Text(1401, "Reward in {0} s");
        _countdownTexts = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++) _countdownTexts[i] = Fill(template, i);
        _skipText.text = _networks.Text(1402, "Skip");
        _closeText.text = _networks.Text(1403, "Close");
        _status.text = "";
        _skip.SetActive(false);
        _close.SetActive(false);
        var e = Engine.Current;
        // The smaller ratio keeps the whole 1080 x 1920 frame visible: a 1280 x 720 window gives
        // min(1.19, 0.375) = 0.375.
        float fit = e is null ? 1 : MathF.Min(e.ScreenWidth / 1080f, e.ScreenHeight / 1920f);
        _frame.LocalScale = new Vector3(fit, fit, 1);
        _video.SetActive(true);
        // Draws the first picture and second now, before the next Update, so nothing of the
        // previous video remains.
        Animate();
        Invoke(static s => s.Shown(), session, 0f);
    }

    private static string Fill(string template, int n)
    {
        // The template comes from the game's tables; a malformed one such as "{0" falls back to
        // the bare number.
        try { return string.Format(CultureInfo.InvariantCulture, template, n); }
        catch (FormatException) { return n.ToString(CultureInfo.InvariantCulture); }
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    protected override void Update()
    {
        if (_phase != Phase.Playing) return;
        var s = _networks.Settings;
        _t += Time.DeltaTime;
        Animate();
        // Tested before skip and completion, so a failing video cannot complete. It breaks off
        // after 1 s of a 5 s video, or after 0.5 s of a 1 s one. If the player skips earlier, the
        // phase is Ended and this is not reached.
        if (_willFail && _t >= MathF.Min(1f, s.VideoSeconds * 0.5f))
        {
            End();
            _status.text = "× × ×";
            Invoke(static v => v.Failed(), _session!, 0f);
            return;
        }
        // The upper bound keeps the button from appearing in the frame that ends the video; a skip
        // time at or past the video's length never shows it.
        if (!_skip.ActiveSelf && _t >= s.SkipAfterSeconds && _t < s.VideoSeconds) _skip.SetActive(true);
        if (_t >= s.VideoSeconds)
        {
            End();
            Invoke(static v => v.Completed(), _session!, 0f);
        }
    }

    // Pictures change, flip and drift, so the still pictures read as a moving video.
    private void Animate()
    {
        int picture = (int)(_t / PictureSeconds) % _pictures.Length;
        if (picture != _shownPicture)
        {
            _shownPicture = picture;
            _scene.Sprite = _pictures[picture];
        }
        // Mirrors every second round of pictures. A round takes 3 x 1.25 = 3.75 s, so at 4 s the
        // first picture is back, flipped.
        float flip = ((int)(_t / (PictureSeconds * _pictures.Length)) & 1) == 0 ? 1f : -1f;
        // Enlarged by 1.12 the picture is 1008 x 672, which overhangs the 900 x 620 screen by 54
        // and 26 on each side. The drift of at most 45 and 18 stays within that, so no edge shows.
        _sceneRect.LocalScale = new Vector3(1.12f * flip, 1.12f, 1);
        _sceneRect.AnchoredPosition = new Vector2(MathF.Sin(_t * 1.3f) * 45f, MathF.Cos(_t * 0.9f) * 18f);
        // Rounded up, so 0.7 s left still reads 1. The clamp covers a long last frame that carries
        // the clock well past the end.
        int left = Math.Clamp((int)MathF.Ceiling(_networks.Settings.VideoSeconds - _t), 0, _countdownTexts.Length - 1);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            _countdown.text = _countdownTexts[left];
        }
    }

    /// <summary>
    /// Shared by all three endings. It queues nothing itself; each caller queues its own step.
    /// </summary>
    private void End()
    {
        _phase = Phase.Ended;
        _skip.SetActive(false);
        _close.SetActive(true);
        _countdown.text = "";
    }

    /// <summary>The player skips the video (once the skip button shows).</summary>
    public void OnSkip()
    {
        // A second press, or one after the end, stops here, so Skipped cannot follow Completed or
        // Failed.
        if (_phase != Phase.Playing || _session is null) return;
        End();
        Invoke(static v => v.Skipped(), _session, 0f);
    }

    /// <summary>The player closes the finished video.</summary>
    public void OnClose()
    {
        if (_phase != Phase.Ended || _session is null) return;
        var session = _session;
        // Cleared before Closed is queued, so a listener that reacts by showing the next video
        // finds IsPlaying false.
        _session = null;
        _phase = Phase.Idle;
        _video.SetActive(false);
        Invoke(static v => v.Closed(), session, 0f);
    }

    // A disposed ad leaves the screen without a word.
    internal void Forget(IVideoSession session)
    {
        // An ad that is not on screen must not take down another's video. Steps already queued
        // still run, and the ad's own disposed check silences them.
        if (_session != session) return;
        _session = null;
        _phase = Phase.Idle;
        _video.SetActive(false);
    }

    /// <summary>
    /// A banner already on screen is replaced without a callback.
    /// </summary>
    internal void ShowBanner(KiteBannerAd banner)
    {
        BannerShowing = banner;
        bool top = banner.Baseline == 1;
        _bannerRect.AnchorMin = _bannerRect.AnchorMax = new Vector2(0.5f, top ? 1 : 0);
        _bannerRect.Pivot = new Vector2(0.5f, top ? 1 : 0);
        // A positive offset moves the banner inwards from either edge: 20 becomes -20 at the top
        // and +20 at the bottom.
        _bannerRect.AnchoredPosition = new Vector2(0, top ? -banner.Offset : banner.Offset);
        _downloadText.text = _networks.Text(1706, "Get");
        _banner.SetActive(true);
        // The disposed check runs at delivery, since the banner may be disposed of after this call
        // returns.
        Invoke(static b => { if (!b.IsDisposed) b.Interaction?.OnAdShow(b); }, banner, 0f);
    }

    internal void HideBanner(KiteBannerAd banner)
    {
        // Disposing of an older banner leaves the one now showing in place.
        if (BannerShowing != banner) return;
        BannerShowing = null;
        _banner.SetActive(false);
    }

    private void OnBannerClick()
    {
        // Captured at the press, so the callback goes to the banner that was pressed even if
        // another replaces it before delivery.
        var b = BannerShowing;
        if (b is not null) Invoke(static x => x.Interaction?.OnAdClick(x), b, 0f);
    }

    private void OnBannerDownload()
    {
        var b = BannerShowing;
        if (b is not null) Invoke(static x => x.Interaction?.OnDownloadClick(x), b, 0f);
    }

    private void OnBannerClose()
    {
        var b = BannerShowing;
        if (b is null) return;
        // Hidden first, so IsShowing is already false when OnAdClose runs. The ad stays loaded and
        // can be shown again.
        HideBanner(b);
        Invoke(static x => x.Interaction?.OnAdClose(x), b, 0f);
    }
}
