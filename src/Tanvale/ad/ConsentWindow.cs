using Tanvale.Engine;
using Tanvale.Engine.Ads;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>The window the ad network's consent form is shown in: three choices, the current one marked.</summary>
public class ConsentWindow : Component, IConsentWindow
{
    public SceneObject window = null!;
    public Button personalizedButton = null!;
    public Button partlyButton = null!;
    public Button nonPersonalizedButton = null!;
    /// <summary>Check marks beside the three buttons, in the same order.</summary>
    public SceneObject[] currentMarks = [];
    /// <summary>Closes the form keeping the earlier choice; shown only once there is one (Esc presses it).</summary>
    public Button? closeButton;

    ConsentForm? _form;

    public ConsentForm? Form => _form;

    protected override void Wake()
    {
        Engine.GetSystem<AdMediationSdk>().ConsentWindow = this;
        personalizedButton.OnClick.AddAuthoredListener(() => _form?.Choose(ConsentStatus.PERSONALIZED));
        partlyButton.OnClick.AddAuthoredListener(() => _form?.Choose(ConsentStatus.PARTLY_PERSONALIZED));
        nonPersonalizedButton.OnClick.AddAuthoredListener(() => _form?.Choose(ConsentStatus.NON_PERSONALIZED));
        closeButton?.OnClick.AddAuthoredListener(() => _form?.Dismiss());
    }

    protected override void OnDestroyed()
    {
        var sdk = Engine.FindSystem<AdMediationSdk>();
        if (sdk != null && ReferenceEquals(sdk.ConsentWindow, this)) sdk.ConsentWindow = null;
    }

    public void Show(ConsentForm form)
    {
        _form = form;
        var marks = new[] { ConsentStatus.PERSONALIZED, ConsentStatus.PARTLY_PERSONALIZED, ConsentStatus.NON_PERSONALIZED };
        for (int i = 0; i < currentMarks.Length && i < marks.Length; i++) currentMarks[i].SetActive(form.CurrentStatus == marks[i]);
        closeButton?.SceneObject.SetActive(form.CanDismiss);
        window.SetActive(true);
    }

    public void Hide(ConsentForm form)
    {
        if (!ReferenceEquals(form, _form)) return;
        _form = null;
        window.SetActive(false);
    }
}
