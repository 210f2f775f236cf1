using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>A button that opens the consent form again, so the player can change the choice.</summary>
public class OpenGDPRSettings : Component
{
    public Button openGDPRSettingsButton = null!;

    protected override void FirstFrame() => openGDPRSettingsButton.OnClick.AddListener(() => MediationAd.Instance?.ShowConsentManager());
}
