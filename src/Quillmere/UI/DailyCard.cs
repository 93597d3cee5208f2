using System.Globalization;

namespace Quillmere.UI;

/// <summary>
/// The daily care card over the world: today's four goals with a tick on each one done, and the
/// streak. Finishing it shows a tip with a chime and lets one gift drop fall (the usual gift drop,
/// which opens the usual wheel) once nothing covers the world; a gift drop that fades uncollected
/// falls again a little later, so the day's gift is never lost. A press on the card (or Enter on
/// it) tells how it works. A new local day clears the ticks by itself. It shows once a dog is adopted.
/// The heart goal asks for a stroke (or P), which a plain click on the dog is not: while it is open,
/// the card's tip goes on to say how petting is done, and so does a click on the dog now and then.
/// </summary>
public sealed class DailyCard : Component, ILocalisedScreen
{
    public const string SceneName = "Daily";

    /// <summary>Seconds after the card is finished, or after an uncollected gift faded, before the gift drop falls.</summary>
    public const float GiftDelay = 1.5f;

    /// <summary>Seconds between two petting hints given for plain clicks on the dog.</summary>
    public const float PetHintEvery = 60f;

    public static DailyCard? Instance;

    private static readonly Label[] Labels = [new("Card/Title", DailyCare.TitleText)];
    private ScreenLabels? _labels;

    public Button? Card;
    public Text? Title;
    public Text? StreakText;
    private static readonly string[] GoalNames = ["Feed", "Water", "Play", "Pet"];
    public readonly GameObject?[] Checks = new GameObject?[4];

    private int _shownDay = -1, _shownDone = -1, _shownStreak = -1;
    private float _clock, _giftWait;
    private GameObject? _gift;
    private DropController? _giftDrop;
    private readonly Action _changed, _finished;
    private bool _petHowNext;
    private double _petHintAt = double.NegativeInfinity;

    public DailyCard()
    {
        _changed = Refresh;
        _finished = OnFinished;
    }

    /// <summary>The gift drop of the finished card while it is in the world.</summary>
    public GameObject? GiftDrop => _gift is { IsDestroyed: false } ? _gift : null;

    protected override void Awake()
    {
        Instance = this;
        if (RowMirror.RightToLeft && Transform.Find("Card") is RectTransform card)
        {
            RowMirror.MirrorOne(card);
            RowMirror.Mirror(card, 1);
        }
        Card = this.Require<Button>("每日卡片", "Card");
        Title = this.Require<Text>("每日卡片", "Card/Title");
        StreakText = this.Require<Text>("每日卡片", "Card/Streak");
        for (int i = 0; i < GoalNames.Length; i++) Checks[i] = Find<Image>("Card/" + GoalNames[i] + "/Check")?.GameObject;
        Card?.onClick.AddListener(Explain);
        _labels = ScreenLabels.Attach(this, Labels, "每日卡片");
        DailyCare.Changed += _changed;
        DailyCare.Finished += _finished;
        TextUpdate();
    }

    protected override void OnDestroy()
    {
        DailyCare.Changed -= _changed;
        DailyCare.Finished -= _finished;
        if (Instance == this) Instance = null;
    }

    protected override FrameCallbacks Ticks => FrameCallbacks.Update;

    public void TextUpdate()
    {
        _labels?.Fill();
        _shownStreak = -1;
        Refresh();
    }

    // Ticks and streak as they stand now; texts change only when their value does.
    private void Refresh()
    {
        var now = SystemInfo.LocalNow;
        int day = PetPlay.DayNumber(now), done = DailyCare.DoneOn(now), streak = DailyCare.StreakOn(now);
        _shownDay = day;
        if (done != _shownDone)
        {
            _shownDone = done;
            for (int i = 0; i < Checks.Length; i++)
            {
                bool on = (done & DailyCare.Goals[i]) != 0;
                if (Checks[i] is { } c && c.ActiveSelf != on) c.SetActive(on);
            }
        }
        if (streak != _shownStreak)
        {
            _shownStreak = streak;
            if (StreakText is not null) StreakText.text = Tricks.Fill(DailyCare.StreakText, streak.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void Update()
    {
        // Before the first adoption there is no dog to care for, so no card of its care either.
        bool show = PUB.DOG != 0;
        if (Card is not null && Card.GameObject.ActiveSelf != show) Card.GameObject.SetActive(show);
        float dt = Time.DeltaTime;
        // Midnight clears the ticks and may end the streak; a look once a second is enough.
        _clock += dt;
        if (_clock >= 1f)
        {
            _clock = 0;
            if (PetPlay.DayNumber(SystemInfo.LocalNow) != _shownDay) Refresh();
        }
        WatchGift(dt);
        if (_petHowNext) FollowWithPetHow();
    }

    /// <summary>Whether today's heart goal is still open.</summary>
    private static bool PetOpen => PUB.DOG != 0 && (DailyCare.DoneOn(SystemInfo.LocalNow) & DailyCare.Pet) == 0;

    /// <summary>How petting is done, with the pet's name.</summary>
    public static string PetHow() => Tricks.Fill(DailyCare.PetHowText, PetPlay.DisplayName);

    /// <summary>
    /// A plain click on the dog shows hearts but is no stroke: while the heart goal is open, it
    /// says how petting is done, once a minute at most and never over another tip.
    /// </summary>
    public void DogClicked()
    {
        if (!PetOpen || Companion.Active || Tip.Instance is not { } tip || tip.Showing || tip.TipImage is { GameObject.ActiveSelf: true }) return;
        double now = Time.UnscaledTimeSinceStart;
        if (now - _petHintAt < PetHintEvery) return;
        _petHintAt = now;
        tip.ShowTip(PetHow());
    }

    // The card's own tip is followed, once it has gone, by how to pet; a panel or popup opened
    // meanwhile cancels that, as the goal may have been reached in the meantime.
    private void FollowWithPetHow()
    {
        if (Tip.Instance is not { } tip || BasicUIManager.isUI || tip.Showing || !PetOpen)
        {
            _petHowNext = false;
            return;
        }
        if (tip.TipImage is { GameObject.ActiveSelf: true }) return;
        _petHowNext = false;
        _petHintAt = Time.UnscaledTimeSinceStart;
        tip.ShowTip(PetHow());
    }

    private void WatchGift(float dt)
    {
        if (_gift is not null)
        {
            if (_giftDrop is { Collected: true })
            {
                DailyCare.GiftCollected();
                _gift = null;
                _giftDrop = null;
            }
            else if (_gift.IsDestroyed)
            {
                // It faded unclicked: it comes again.
                _gift = null;
                _giftDrop = null;
                _giftWait = GiftDelay;
            }
            return;
        }
        if (!DailyCare.GiftOwed || BasicUIManager.isUI || Companion.Active) return;
        _giftWait -= dt;
        if (_giftWait > 0) return;
        DropGift();
    }

    private void DropGift()
    {
        if (DropManager.Instance is not { } drops || drops.objectPrefabs.Length < 2) return;
        int before = drops.spawnedObjects.Count;
        drops.SpawnObject(Rand.Range(1, drops.objectPrefabs.Length), Rand.Range(0.8f, 1.2f), 1, 0);
        if (drops.spawnedObjects.Count == before) return;
        _gift = drops.spawnedObjects[^1];
        _giftDrop = _gift.GetComponent<DropController>();
    }

    private void OnFinished()
    {
        _giftWait = GiftDelay;
        Tip.Instance?.ShowTip(DATA.UIText(DailyCare.DoneText));
        AudioManager.Instance?.PlayEventSound(0);
    }

    private void Explain()
    {
        AudioManager.Instance?.PlayBtnSound(0);
        Tip.Instance?.ShowTip(Tricks.Fill(DailyCare.HowText, PetPlay.DisplayName));
        _petHowNext = PetOpen;
    }
}
