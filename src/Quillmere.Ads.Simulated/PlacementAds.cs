/*
 * Simulates a rewarded-ad network: callers go through a static facade that forwards to the network
 * of the current engine, and answers come back through listener interfaces. A placement passes
 * through three stages in order: initialise, load, show. Loads asked for while the initialisation
 * runs are queued and replayed when it ends, whether it succeeded or not. Load results and refused
 * shows are scheduled with a delay, so listeners are not called inside the request itself. An
 * accepted show uses up the loaded ad and hands a session to the shared overlay, whose calls
 * become the listener's events.
 */
using Quillmere.Platform;

namespace Quillmere.Ads.Simulated;

public enum PlacementInitError
{
    Unknown,
    InternalError,
    InvalidArgument,
}

public enum PlacementLoadError
{
    Unknown,
    NotInitialized,
    NoFill,
    Timeout,
}

public enum PlacementShowError
{
    Unknown,
    NotInitialized,
    NotReady,
    VideoPlayerError,
    AlreadyShowing,
}

/// <summary>How a shown ad ended: skipped (0), completed (1) or not known (2).</summary>
public enum PlacementCompletionState
{
    Skipped = 0,
    Completed = 1,
    Unknown = 2,
}

public interface IPlacementInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(PlacementInitError failure, string message);
}

public interface IPlacementLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, PlacementLoadError failure, string message);
}

/// <summary>
/// A refused show gets only OnShowFailure. A show that reaches the overlay ends in OnShowComplete,
/// unless the video failed and OnShowFailure was reported instead.
/// </summary>
public interface IPlacementShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowFailure(string placementId, PlacementShowError failure, string message);
    void OnShowComplete(string placementId, PlacementCompletionState state);
}

/// <summary>The first network's SDK entry points (rewarded placements), served by the running engine's simulation.</summary>
public static class PlacementAds
{
    /// <summary>
    /// Looked up again on every call, so the facade holds no state of its own and follows a change
    /// of the current networks.
    /// </summary>
    private static PlacementNetwork Net => AdNetworks.Current.Placement;

    public static bool IsInitialized => Net.IsInitialized;
    public static bool IsSupported => true;

    public static void Initialize(string gameId, bool testMode, IPlacementInitListener listener) => Net.Initialize(gameId, testMode, listener);

    public static void Load(string placementId, IPlacementLoadListener listener) => Net.Load(placementId, listener);

    public static void Show(string placementId, IPlacementShowListener listener) => Net.Show(placementId, listener);
}

/// <summary>The simulated first network: loads wait for the initialisation; each load readies one show.</summary>
public sealed class PlacementNetwork
{
    /// <summary>
    /// Placements with an ad to show, compared case-sensitively. Being a set, it holds a placement
    /// once: two loads of "a" followed by two shows leave the second show with NotReady.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Loads that arrived during the initialisation, in order of arrival; FlushWaiting empties it.
    /// </summary>
    private readonly List<(string id, IPlacementLoadListener listener)> _waiting = new();
    private bool _initialising;

    internal PlacementNetwork(AdNetworks networks) => Networks = networks;

    internal AdNetworks Networks { get; }

    public bool IsInitialized { get; private set; }
    public bool InitializationFailed { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int LoadRequests { get; private set; }
    public int ShowRequests { get; private set; }

    public bool IsReady(string placementId) => _ready.Contains(placementId);

    internal void Initialize(string gameId, bool testMode, IPlacementInitListener listener)
    {
        GameId = gameId;
        TestMode = testMode;
        // A call during or after a successful start only replaces the id and mode; its listener
        // gets no callback. After a failed start both flags are false, so a new call tries again.
        if (IsInitialized || _initialising) return;
        _initialising = true;
        // A flaky network sometimes fails to start at all, which only the first network can report.
        bool fail = Networks.Behaviour == AdBehaviour.Flaky && Networks.Fails(false);
        if (string.IsNullOrEmpty(gameId)) fail = true;
        Networks.After(Networks.Settings.InitDelay, static s => s.net.FinishInit(s.listener, s.fail), (net: this, listener, fail));
    }

    private void FinishInit(IPlacementInitListener listener, bool fail)
    {
        // The flags change before any callback, so a listener that calls Load from its callback
        // sees the finished state, and the replayed loads are not queued again.
        _initialising = false;
        if (fail)
        {
            InitializationFailed = true;
            listener.OnInitializationFailed(string.IsNullOrEmpty(GameId) ? PlacementInitError.InvalidArgument : PlacementInitError.InternalError,
                string.IsNullOrEmpty(GameId) ? "no game id" : "the network could not be reached");
            // Replayed after a failure too: each waiting load then takes the not-initialised path,
            // so its listener still gets an answer.
            FlushWaiting();
            return;
        }
        IsInitialized = true;
        listener.OnInitializationComplete();
        FlushWaiting();
    }

    private void FlushWaiting()
    {
        // Copied and cleared first because Load can add to the list again, for instance when the
        // failure listener has just started a new initialisation.
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var (id, l) in waiting) Load(id, l);
    }

    internal void Load(string placementId, IPlacementLoadListener listener)
    {
        LoadRequests++;
        if (!IsInitialized)
        {
            if (_initialising) { _waiting.Add((placementId, listener)); return; }
            Networks.After(0.05f, static s => s.listener.OnAdFailedToLoad(s.placementId, PlacementLoadError.NotInitialized, "the network is not initialised"),
                (placementId, listener));
            return;
        }
        // The outcome is drawn at the request and carried along; the delay only postpones the
        // news.
        bool fail = Networks.Fails(true);
        Networks.After(Networks.Settings.LoadDelay, static s =>
        {
            if (s.fail)
            {
                bool flaky = s.net.Networks.Behaviour == AdBehaviour.Flaky;
                s.listener.OnAdFailedToLoad(s.placementId, flaky ? PlacementLoadError.Timeout : PlacementLoadError.NoFill, flaky ? "the request timed out" : "no ad to fill this placement");
                return;
            }
            // Marked ready before the callback, so the listener can call Show straight from
            // OnAdLoaded.
            s.net._ready.Add(s.placementId);
            s.listener.OnAdLoaded(s.placementId);
        }, (net: this, placementId, listener, fail));
    }

    internal void Show(string placementId, IPlacementShowListener listener)
    {
        ShowRequests++;
        // The first matching reason wins. AlreadyShowing is refused before the ad is used up, so
        // the placement stays ready for a later try.
        PlacementShowError? error = !IsInitialized ? PlacementShowError.NotInitialized
            : !_ready.Contains(placementId) ? PlacementShowError.NotReady
            : Networks.Overlay.IsPlaying ? PlacementShowError.AlreadyShowing
            : null;
        if (error is { } e)
        {
            Networks.After(0.05f, static s => s.listener.OnShowFailure(s.placementId, s.e, s.e switch
            {
                PlacementShowError.NotInitialized => "the network is not initialised",
                PlacementShowError.NotReady => "no ad is loaded for this placement",
                _ => "another ad is playing",
            }), (placementId, listener, e));
            return;
        }
        // Used up before playing: even a video that fails to play needs a new load before the next
        // show.
        _ready.Remove(placementId);
        Networks.Overlay.PlayVideo(new Session(this, placementId, listener), Networks.Fails(false));
    }

    /// <summary>One show of a placement, as the overlay plays it.</summary>
    private sealed class Session(PlacementNetwork net, string placementId, IPlacementShowListener listener) : IVideoSession
    {
        /// <summary>
        /// Completed and Skipped only record the ending, and Closed reports it; a session closed
        /// without either reports Unknown.
        /// </summary>
        private PlacementCompletionState _state = PlacementCompletionState.Unknown;
        private bool _failed;

        public void Shown() => listener.OnShowStart(placementId);

        public void Completed()
        {
            // A flaky network sometimes cannot tell how the video ended.
            _state = net.Networks.Behaviour == AdBehaviour.Flaky && net.Networks.Fails(false)
                ? PlacementCompletionState.Unknown
                : PlacementCompletionState.Completed;
        }

        public void Skipped() => _state = PlacementCompletionState.Skipped;

        public void Failed()
        {
            _failed = true;
            listener.OnShowFailure(placementId, PlacementShowError.VideoPlayerError, "the video could not be played");
        }

        public void Closed()
        {
            // The failure was already reported by Failed, so closing adds no second ending.
            if (!_failed) listener.OnShowComplete(placementId, _state);
        }
    }
}
