namespace Tanvale.Engine.Ads;

/// <summary>
/// An ad mediation network that runs offline: consent manager, permissions, initialisation, and interstitials and
/// rewarded videos that load a moment after initialisation and after each showing. It serves the game's own house
/// adverts, which the game draws through <see cref="AdOpened"/>; the network keeps the clock, on real time, and
/// suspends play while an advert covers the screen, as a phone does when an advert takes over.
/// </summary>
public sealed class AdMediationSdk : EngineSystem
{
    public const string StorageFile = "adnetwork.json";
    public const string WRITE_EXTERNAL_STORAGE = "WRITE_EXTERNAL_STORAGE";
    public const string ACCESS_COARSE_LOCATION = "ACCESS_COARSE_LOCATION";
    /// <summary>Real seconds a request to the (simulated) service takes to answer.</summary>
    public const float RoundTripSeconds = 0.25f;

    readonly List<(double at, Action action)> _later = new();
    readonly Dictionary<AdType, double> _readyAt = new();
    readonly HashSet<AdType> _loaded = new();
    ConsentManager? _consentManager;
    IRewardedVideoAdListener? _rewardedListener;
    int? _creative;

    /// <summary>Real seconds from a load request to an advert being ready.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>
    /// Real seconds from the end of any advert to the next interstitial being ready: the network caps how often a
    /// player is interrupted, so a death and the restart after it, or a break right after a video, show one advert, not two.
    /// </summary>
    public float InterstitialInterval { get; set; } = 60f;
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialCloseAfter { get; set; } = 3f;
    /// <summary>Real seconds a rewarded video runs; it pays only when watched to the end.</summary>
    public float RewardedVideoSeconds { get; set; } = 8f;
    /// <summary>When set, every consent-information update fails with this error (a service outage, for trying the failure path).</summary>
    public ConsentManagerError? ConsentUpdateFailure { get; set; }
    /// <summary>The window consent forms are shown in; without one a form reports an error.</summary>
    public IConsentWindow? ConsentWindow { get; set; }

    public bool LocationPermissionCheckDisabled { get; private set; }
    public bool IsInitialized { get; private set; }
    public string? AppKey { get; private set; }
    public AdType InitializedTypes { get; private set; }
    public Consent? InitializedConsent { get; private set; }
    public int InitializeCount { get; private set; }
    /// <summary>The advert on screen, if any.</summary>
    public AdShowing? Current { get; private set; }

    /// <summary>An advert has taken the screen; the game draws it.</summary>
    public event Action<AdShowing>? AdOpened;
    public event Action<AdShowing>? AdClosed;

    public void DisableLocationPermissionCheck() => LocationPermissionCheckDisabled = true;

    /// <summary>The one consent manager, its choice read from the network's own file.</summary>
    public ConsentManager GetConsentManager() =>
        _consentManager ??= new ConsentManager(this, new Preferences(Path.Combine(Engine.DataFolder, StorageFile), Engine.Log));

    /// <summary>The desktop grants what a phone would ask the player for.</summary>
    public void RequestPermissions(IPermissionGrantedListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Later(0f, () =>
        {
            listener.OnPermissionResult(WRITE_EXTERNAL_STORAGE, 0);
            listener.OnPermissionResult(ACCESS_COARSE_LOCATION, 0);
        });
    }

    public void Initialize(string appKey, AdType types, Consent consent)
    {
        ArgumentNullException.ThrowIfNull(consent);
        AppKey = appKey ?? "";
        InitializedTypes = types;
        InitializedConsent = consent;
        InitializeCount++;
        if (!IsInitialized) Engine.Log.Info($"Ad network: simulated offline network started ({(AppKey.Length == 0 ? "no app key set" : "app key set")}).");
        IsInitialized = true;
        foreach (var type in new[] { AdType.Interstitial, AdType.RewardedVideo })
            if (types.HasFlag(type) && !_loaded.Contains(type) && !_readyAt.ContainsKey(type)) StartLoading(type);
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoAdListener? listener) => _rewardedListener = listener;

    public bool IsLoaded(AdType type) => IsInitialized && _loaded.Contains(type);

    /// <summary>Shows a loaded advert; a request for one that is not loaded shows nothing and reports a failed showing.</summary>
    public bool Show(AdType type)
    {
        if (type is not (AdType.Interstitial or AdType.RewardedVideo)) return false;
        if (!IsLoaded(type) || Current != null)
        {
            Engine.Log.Debug($"Ad network: no {type} ready to show.");
            if (type == AdType.RewardedVideo) _rewardedListener?.OnRewardedVideoShowFailed();
            return false;
        }
        _loaded.Remove(type);
        float length = type == AdType.RewardedVideo ? RewardedVideoSeconds : InterstitialCloseAfter;
        Current = new AdShowing(this, type, length, NextCreative());
        Engine.Time.Suspended = true;
        Engine.Log.Info($"Ad network: showing {(type == AdType.RewardedVideo ? "a rewarded video" : "an interstitial")}.");
        AdOpened?.Invoke(Current);
        if (type == AdType.RewardedVideo) _rewardedListener?.OnRewardedVideoShown();
        return true;
    }

    internal void CloseCurrent(AdShowing showing)
    {
        if (!ReferenceEquals(Current, showing)) return;
        Current = null;
        Engine.Time.Suspended = false;
        AdClosed?.Invoke(showing);
        if (showing.Type == AdType.RewardedVideo) _rewardedListener?.OnRewardedVideoClosed(showing.Finished);
        StartLoading(showing.Type);
        HoldInterstitial();
    }

    /// <summary>No interstitial is ready again until <see cref="InterstitialInterval"/> has passed.</summary>
    void HoldInterstitial()
    {
        if (!InitializedTypes.HasFlag(AdType.Interstitial)) return;
        double at = Engine.Time.RealTime + Math.Max(LoadSeconds, InterstitialInterval);
        _loaded.Remove(AdType.Interstitial);
        if (!_readyAt.TryGetValue(AdType.Interstitial, out var ready) || ready < at) _readyAt[AdType.Interstitial] = at;
    }

    /// <summary>The house adverts take turns from a start drawn once, so the same one never shows twice running.</summary>
    int NextCreative()
    {
        _creative = _creative is int c ? c + 1 : new Random(Engine.Options.Seed).Next(0, 1 << 16);
        return _creative.Value;
    }

    void StartLoading(AdType type) => _readyAt[type] = Engine.Time.RealTime + LoadSeconds;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the main thread.</summary>
    internal void Later(float seconds, Action action) => _later.Add((Engine.Time.RealTime + seconds, action));

    internal void Frame()
    {
        if (_readyAt.Count == 0 && _later.Count == 0 && Current == null) return;
        double now = Engine.Time.RealTime;
        bool anyLoaded = false;
        foreach (var (_, at) in _readyAt) anyLoaded |= now >= at;
        if (anyLoaded)
            foreach (var (type, at) in _readyAt.ToArray())
            {
                if (now < at) continue;
                _readyAt.Remove(type);
                _loaded.Add(type);
                if (type == AdType.RewardedVideo) _rewardedListener?.OnRewardedVideoLoaded(false);
            }
        bool anyDue = false;
        foreach (var (at, _) in _later) anyDue |= at <= now;
        if (anyDue) RunDue(now);
        if (Current is { } showing) showing.Advance(Engine.Time.UnscaledDeltaTime);
    }

    // Apart from the frame, so the frame itself allocates no closure when nothing is due.
    void RunDue(double now)
    {
        var due = _later.Where(l => l.at <= now).ToArray();
        _later.RemoveAll(l => l.at <= now);
        foreach (var (_, action) in due)
        {
            try { action(); }
            catch (Exception ex) { Engine.Log.Exception(ex, "ad network callback"); }
        }
    }

    internal void ReportFinished(AdShowing showing) => _rewardedListener?.OnRewardedVideoFinished(1, "reward");
}

/// <summary>One advert on screen: how long it has run, whether it may be closed, and (a rewarded video) whether it was watched to the end.</summary>
public sealed class AdShowing
{
    readonly AdMediationSdk _sdk;

    internal AdShowing(AdMediationSdk sdk, AdType type, float length, int creative)
    {
        _sdk = sdk;
        Type = type;
        Length = length;
        Creative = creative;
    }

    public AdType Type { get; }
    /// <summary>A rewarded video's running time, or how long an interstitial holds its close button back.</summary>
    public float Length { get; }
    /// <summary>Which house advert to show; the drawing picks one by it.</summary>
    public int Creative { get; }
    public float Elapsed { get; private set; }
    public float Progress => Length <= 0 ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);
    /// <summary>A rewarded video ran to its end.</summary>
    public bool Finished { get; private set; }
    public bool IsOpen => ReferenceEquals(_sdk.Current, this);
    /// <summary>An interstitial can be closed once its wait is over; a rewarded video at any time, paying only when finished.</summary>
    public bool CanClose => Type == AdType.RewardedVideo || Elapsed >= Length;

    internal void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return;
        Elapsed = Math.Min(Length, Elapsed + seconds);
        if (Type == AdType.RewardedVideo && !Finished && Elapsed >= Length)
        {
            Finished = true;
            _sdk.ReportFinished(this);
        }
    }

    /// <summary>The player closes the advert; ignored while an interstitial still holds its close button back.</summary>
    public bool Close()
    {
        if (!IsOpen || !CanClose) return false;
        _sdk.CloseCurrent(this);
        return true;
    }
}
