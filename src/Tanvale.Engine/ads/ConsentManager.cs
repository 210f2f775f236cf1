namespace Tanvale.Engine.Ads;

/// <summary>
/// The simulated network's consent manager. Every player is asked: the status stays UNKNOWN until the player
/// chooses in the consent form, and the choice is kept in the network's own file in the data folder.
/// </summary>
public sealed class ConsentManager
{
    public const string StatusKey = "consentStatus";

    readonly AdMediationSdk _sdk;
    readonly Preferences _store;

    internal ConsentManager(AdMediationSdk sdk, Preferences store)
    {
        _sdk = sdk;
        _store = store;
        var stored = store.GetString(StatusKey, nameof(ConsentStatus.UNKNOWN));
        if (Enum.TryParse<ConsentStatus>(stored, ignoreCase: false, out var status) && Enum.IsDefined(status)) ConsentStatus = status;
        else sdk.Engine.Log.Warning($"Ad network: stored consent status '{stored}' is not one it knows; the player is asked again.");
    }

    public ConsentStatus ConsentStatus { get; private set; }

    public Consent Consent => new(ConsentStatus);

    /// <summary>Answers on a later frame, as the real service would after a round trip.</summary>
    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _sdk.Later(AdMediationSdk.RoundTripSeconds, () =>
        {
            if (_sdk.ConsentUpdateFailure is { } error) listener.OnFailedToUpdateConsentInfo(error);
            else listener.OnConsentInfoUpdated(Consent);
        });
    }

    /// <summary>A form that reports to <paramref name="listener"/>; none when no window can show it.</summary>
    public ConsentForm? CreateConsentForm(IConsentFormListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return new ConsentForm(_sdk, this, listener);
    }

    internal void Store(ConsentStatus status)
    {
        ConsentStatus = status;
        _store.SetString(StatusKey, status.ToString());
        _store.Save();
    }
}

/// <summary>The consent form: loaded, then shown full-screen by whatever window the game gave the network.</summary>
public sealed class ConsentForm
{
    readonly AdMediationSdk _sdk;
    readonly ConsentManager _manager;
    readonly IConsentFormListener _listener;

    internal ConsentForm(AdMediationSdk sdk, ConsentManager manager, IConsentFormListener listener)
    {
        _sdk = sdk;
        _manager = manager;
        _listener = listener;
    }

    public bool IsLoaded { get; private set; }
    public bool IsShowing { get; private set; }
    /// <summary>The status the form opened with, so the window can mark the current choice.</summary>
    public ConsentStatus CurrentStatus => _manager.ConsentStatus;

    public void Load()
    {
        _sdk.Later(AdMediationSdk.RoundTripSeconds, () =>
        {
            if (_sdk.ConsentWindow == null)
            {
                _listener.OnConsentFormError("no window to show the consent form in");
                return;
            }
            IsLoaded = true;
            _listener.OnConsentFormLoaded();
        });
    }

    public void ShowAsActivity()
    {
        if (!IsLoaded || IsShowing) return;
        if (_sdk.ConsentWindow is not { } window)
        {
            _listener.OnConsentFormError("no window to show the consent form in");
            return;
        }
        IsShowing = true;
        window.Show(this);
        _listener.OnConsentFormOpened();
    }

    /// <summary>Whether the form may close without a choice: only once a choice is kept (a first form must be answered).</summary>
    public bool CanDismiss => _manager.ConsentStatus != ConsentStatus.UNKNOWN;

    /// <summary>Closes the form keeping the choice made before; nothing happens while none is kept.</summary>
    public void Dismiss()
    {
        if (!IsShowing || !CanDismiss) return;
        IsShowing = false;
        _sdk.ConsentWindow?.Hide(this);
        _listener.OnConsentFormClosed(_manager.Consent);
    }

    /// <summary>The player's choice: kept, and the form closes with it. UNKNOWN is not a choice.</summary>
    public void Choose(ConsentStatus status)
    {
        if (!IsShowing || status == ConsentStatus.UNKNOWN || !Enum.IsDefined(status)) return;
        IsShowing = false;
        _manager.Store(status);
        _sdk.ConsentWindow?.Hide(this);
        _listener.OnConsentFormClosed(_manager.Consent);
    }
}

/// <summary>The in-game window that shows a consent form and reports the choice through <see cref="ConsentForm.Choose"/>.</summary>
public interface IConsentWindow
{
    void Show(ConsentForm form);
    void Hide(ConsentForm form);
}
