using System.Collections;

namespace Quillmere.Panels;

/// <summary>
/// The gift wheel a gift drop opens (not the save key "Gift", which holds the cans). The prize is drawn when the panel opens; a rewarded video
/// spins the reel of four slots, which slows down in two steps and stops with the prize in the
/// middle slot. Two seconds later the prize is paid and the panel closes itself.
/// </summary>
public sealed class Gift : Component, IAdRewardReceiver, ILocalisedScreen
{
    public const string SceneName = "Gift";
    public const int AdRewardType = 3;
    public const int DecoyCount = 12;
    public const float PayDelay = 2f;

    public static Gift? Instance;

    public GameObject? gift1, gift2, gift3, gift4;
    public Button? Button;
    public Button? Close;
    public Text? Text1101;
    public Text? Text1102;
    public int Speed = 1;
    public int AddSpeed = 2;
    public bool isShow = true;
    public bool isPlay;
    public bool isGet;
    public List<GameObject> giftList = new();
    public List<float> progressList = new() { 0, 1, 2, 3 };
    public List<Vector3> PosList = new()
    {
        new(0, 500, 0), new(0, 250, 0), new(0, 0, 0), new(0, -250, 0), new(0, -500, 0), new(0, -750, 0),
    };
    public List<Sprite> SpriteList = new();
    public Sprite? GiftSprite;
    public int GiftType;
    public int GiftNum;
    public int GiftBuff;
    public int GiftId;
    public int ShowIndex;

    private readonly List<Image?> _icons = new();
    private Action? _payOut;
    private bool _done;
    private bool _spinWaits;

    /// <summary>A reward arrived while its video still shows; the spin starts once the video closes.</summary>
    public bool SpinWaits => _spinWaits;

    private static readonly Label[] Labels =
    [
        new("Bg/Title/Text", 1101),
        new("Bg/Button/Text", 1102, 1103),
    ];

    private ScreenLabels? _labels;

    protected override void Awake()
    {
        Instance = this;
        RewardRouting.Listen(AdRewardType, this);
        gift1 = Transform.Find("Bg/IconBg/Mask/Gift1")?.GameObject;
        gift2 = Transform.Find("Bg/IconBg/Mask/Gift2")?.GameObject;
        gift3 = Transform.Find("Bg/IconBg/Mask/Gift3")?.GameObject;
        gift4 = Transform.Find("Bg/IconBg/Mask/Gift4")?.GameObject;
        _labels = ScreenLabels.Attach(this, Labels);
        Text1101 = _labels.Of(1101);
        Text1102 = _labels.Of(1102);
        Button = Find<Button>("Bg/Button");
        Close = Find<Button>("Bg/Close");
        AddSlot(gift1);
        AddSlot(gift2);
        AddSlot(gift3);
        AddSlot(gift4);
        _payOut = RewardAd;

        Close?.onClick.AddListener(ClosePanel);
        Button?.onClick.AddListener(WatchAd);
        TextUpdate();
    }

    protected override void Start()
    {
        ReadSprite();
        SelectGift();
        ButtonChange();
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;
    protected override void Update()
    {
        if (_spinWaits && !KiteAd.VideoOnScreen) BeginPlay();
        if (isShow) ShowGift();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        RewardRouting.Forget(this);
    }

    /// <summary>
    /// The ad's reward arrived: spin. A reward during a spin under way starts nothing. The reward
    /// comes as the video's countdown ends, while its closing screen still covers the wheel, so
    /// the spin waits for the video to close: the player sees the reel run and stop on the prize.
    /// </summary>
    public void BeginPlay()
    {
        if (isPlay || isGet || _done) return;
        // The prize is won from here: nothing more to watch, and no way to leave without it.
        if (Button is not null) Button.Interactable = false;
        if (Close is not null) Close.Interactable = false;
        if (KiteAd.VideoOnScreen)
        {
            _spinWaits = true;
            return;
        }
        _spinWaits = false;
        isShow = true;
        isPlay = true;
        AudioManager.Instance?.PlayEventSound(1);
        StartCoroutine(SetMoveSpeed(2));
    }

    /// <summary>The video asked for paid: the wheel's reward is a spin (its prize is paid out by <see cref="RewardAd"/>).</summary>
    public void VideoPaid() => BeginPlay();

    /// <summary>Pays the prize out and closes the panel.</summary>
    public void RewardAd()
    {
        if (_done) return;
        _done = true;
        switch (GiftType)
        {
            case 1:
            case 2:
            case 3:
                PUB.JiE = ShopRow.RaiseNeed(PUB.JiE, GiftBuff);
                Tip.Instance?.Reward(GiftType, GiftId);
                PetCare.Instance?.Expect(GiftType, GiftId);
                break;
            case 4:
                GameManager.Instance?.ReplaceBg(GiftId);
                Tip.Instance?.Reward(4, GiftId);
                break;
            case 5:
                Wallet.AddCans(GiftNum);
                Tip.Instance?.Reward(5, GiftNum);
                break;
            case 6:
                Wallet.AddBones(GiftNum);
                Tip.Instance?.Reward(6, GiftNum);
                break;
        }
        Unload();
    }

    /// <summary>Draws the prize: 20 in 100 a shop item, 40 in 100 cans, 40 in 100 bones.</summary>
    public void SelectGift()
    {
        int r = Rand.Range(0, 100);
        var list = DATA.ShopDataList;
        if (r < 20 && list.Length > 0)
        {
            // Over every record of the table, the last one included.
            var rec = list[Rand.Range(0, list.Length)];
            GiftType = rec.type;
            GiftId = rec.id;
            GiftBuff = rec.buff;
            var folder = ItemFolder(rec.type);
            if (folder is not null) GiftSprite = Resources.Load<Sprite>(folder + ShopRow.Number(rec.id));
        }
        else if (r < 60)
        {
            GiftType = 5;
            GiftSprite = Resources.Load<Sprite>("UI/Can");
            GiftNum = Rand.Range(1, 5);
        }
        else
        {
            GiftType = 6;
            GiftSprite = Resources.Load<Sprite>("Drop/Bone");
            GiftNum = Rand.Range(30, 300);
        }
    }

    /// <summary>Draws the 12 decoy pictures that pass by during a spin.</summary>
    public void ReadSprite()
    {
        var food = Resources.LoadAll<Sprite>("Shop/Food/");
        var drink = Resources.LoadAll<Sprite>("Shop/Drink/");
        var toy = Resources.LoadAll<Sprite>("Shop/Toy/");
        var sence = Resources.LoadAll<Sprite>("Shop/Sence/");
        var can = Resources.Load<Sprite>("UI/Can");
        var bone = Resources.Load<Sprite>("Drop/Bone");
        SpriteList.Clear();
        for (int n = 0; n < DecoyCount; n++)
        {
            int c = Rand.Range(0, 100);
            Sprite? pick = c switch
            {
                < 10 => AnyOf(food),
                < 20 => AnyOf(drink),
                < 30 => AnyOf(toy),
                < 40 => AnyOf(sence),
                < 70 => can,
                _ => bone,
            };
            pick ??= bone;
            if (pick is not null) SpriteList.Add(pick);
        }
    }

    /// <summary>The spin button pulses until the panel goes.</summary>
    public void ButtonChange()
    {
        if (Button is null || Motion.Reduced) return;
        var t = Button.Transform;
        var to = t.LocalScale + new Vector3(0.1f, 0.1f, 0);
        Tweens.Scale(t, to, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The per-frame reel step.</summary>
    public void ShowGift()
    {
        float step = Time.DeltaTime * Speed;
        int last = PosList.Count - 1;
        for (int i = 0; i < giftList.Count && i < progressList.Count; i++)
        {
            float progress = progressList[i] + step;
            progressList[i] = progress;
            int k = (int)MathF.Ceiling(progress);
            var slot = giftList[i].Transform;
            if (k < last)
            {
                if (k <= 0)
                {
                    // No segment yet: the slot waits at the top point.
                    slot.LocalPosition = PosList[0];
                    continue;
                }
                float t = Math.Clamp(progress - (k - 1), 0f, 1f);
                slot.LocalPosition = Vector3.Lerp(PosList[k - 1], PosList[k], t);
                continue;
            }
            if (i == 3 && isGet)
            {
                for (int s = 0; s < giftList.Count; s++) giftList[s].Transform.LocalPosition = PosList[s + 1];
                isShow = false;
                Invoke(_payOut!, PayDelay);
                if (Motion.Reduced) HoldStill();
                return;
            }
            progressList[i] = 0.0001f;
            slot.LocalPosition = PosList[0];
            if (isPlay) Repaint(i);
        }
        if (Motion.Reduced) HoldStill();
    }

    // Less motion: the reel keeps its count and timing, but its slots stay in place and each new
    // picture fades in where the sliding one would have come into view.
    private void HoldStill()
    {
        for (int i = 0; i < giftList.Count && i + 1 < PosList.Count; i++)
        {
            giftList[i].Transform.LocalPosition = PosList[i + 1];
            var icon = _icons[i];
            if (icon is null || i >= progressList.Count) continue;
            icon.Color.A = isPlay ? Math.Clamp(progressList[i] % 1f * 2f, 0.25f, 1f) : 1f;
        }
    }

    /// <summary>The slow-down: 5 steps per second, then down by <see cref="AddSpeed"/> every <paramref name="time"/> seconds until 1.</summary>
    public IEnumerator SetMoveSpeed(int time)
    {
        Speed = 5;
        if (!isPlay) yield break;
        var wait = new WaitForSeconds(time);
        while (true)
        {
            yield return wait;
            Speed = Math.Max(1, Speed - AddSpeed);
            if (Speed == 1)
            {
                isPlay = false;
                isGet = true;
            }
            if (!isPlay) yield break;
        }
    }

    public void TextUpdate() => _labels?.Fill();

    /// <summary>Closing pays nothing: the routine and the pending pay-out end with the panel.</summary>
    public void ClosePanel()
    {
        if (_done) return;
        _done = true;
        Unload();
    }

    private void WatchAd() => KiteAd.Instance?.ShowAD(AdRewardType, this);

    private void Unload()
    {
        StopAllCoroutines();
        CancelInvoke();
        // This wheel's own scene, whatever else carries the name.
        if (GameObject.Scene is { } own) SceneManager.UnloadSceneAsync(own);
        else SceneManager.UnloadSceneAsync(SceneName);
        BasicUIManager.isUI = false;
    }

    private void Repaint(int slot)
    {
        var icon = _icons[slot];
        if (icon is null) return;
        if (slot == 1)
        {
            icon.Sprite = GiftSprite;
            return;
        }
        if (SpriteList.Count == 0) return;
        if (ShowIndex >= SpriteList.Count) ShowIndex = 0;
        icon.Sprite = SpriteList[ShowIndex];
        ShowIndex++;
        // Every decoy comes round in turn, the last one included.
        if (ShowIndex >= SpriteList.Count) ShowIndex = 0;
    }

    private void AddSlot(GameObject? slot)
    {
        if (slot is null) return;
        giftList.Add(slot);
        _icons.Add(slot.Transform.Find("Icon")?.GameObject.GetComponent<Image>());
    }

    private static Sprite? AnyOf(List<Sprite> pictures) =>
        pictures.Count == 0 ? null : pictures[Rand.Range(0, pictures.Count)];

    private static string? ItemFolder(int type) => type switch
    {
        1 => "Shop/Food/",
        2 => "Shop/Drink/",
        3 => "Shop/Toy/",
        4 => "Shop/Sence/",
        _ => null,
    };
}
