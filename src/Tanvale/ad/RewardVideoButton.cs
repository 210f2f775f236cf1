using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Ad;

/// <summary>
/// A button that plays a rewarded video and pays <see cref="RewardAction"/> when it has been watched to the end.
/// Only the button that started the video pays; every subscribed button saves.
/// </summary>
public class RewardVideoButton : Component
{
    public Action? RewardAction;
    public Button button = null!;
    /// <summary>True only on the button whose video is playing.</summary>
    public bool activated;
    public RewardVideoButton[] rewardButtons = [];

    IAdNetwork? _subscribed;

    public void SetReward(Action reward) => RewardAction = reward;

    protected override void OnEnabled()
    {
        button = GetComponent<Button>()!;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(ShowIncentivized);
        if (AdController.Instance?.ad is { } ad)
        {
            _subscribed = ad;
            ad.UserWatchedRewardedVideo += GiveReward;
        }
        else Log.WarningOnce("RewardVideoButton.noAds", "RewardVideoButton: no ad network; rewarded videos are off.");
        rewardButtons = Engine.FindAll<RewardVideoButton>();
        foreach (var b in rewardButtons) b.activated = false;
    }

    protected override void OnDisabled()
    {
        if (_subscribed != null) _subscribed.UserWatchedRewardedVideo -= GiveReward;
        _subscribed = null;
    }

    public void ShowIncentivized()
    {
        foreach (var b in rewardButtons) b.activated = false;
        activated = true;
        AdController.Instance?.ShowIncentivized();
    }

    public void GiveReward()
    {
        if (activated) RewardAction?.Invoke();
        activated = false;
        GameData.Instance?.saveData.Save();
    }

    protected override void Frame()
    {
        button.Interactable = Engine.IsDevelopmentBuild || (AdController.Instance?.ad?.IncentivizedLoaded ?? false);
    }
}
