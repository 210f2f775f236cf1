/*
 * Runs the customisation window: opening pauses the game and wakes the preview, closing redresses
 * the player's wolf and resumes play. Browsing and buying both go through ChangeSkin, which
 * refreshes the preview, price and buttons from one index. currentIndexSkin is the skin on view,
 * while data.skinCurrentIndex is the one worn, and they differ while an unowned skin is browsed.
 * FirstFrame must have fetched the shared data and the preview material before ChangeSkin can run.
 */
using System.Globalization;
using System.Numerics;
using Tanvale.Ad;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Menu.Customization;

/// <summary>The customisation window and its skin browser: browse, buy and wear skins on a live preview.</summary>
public class CustomizationSkinController : Component
{
    public RectTransform customizationRect = null!;
    public Camera imageCamera = null!;
    public AnimationController customizationCharAnimator = null!;
    /// <summary>The preview's body mesh; found on <see cref="previewRig"/> when not set.</summary>
    public MeshRenderer? playerSkinMeshRendererModelTransform;
    public QuadrupedRig previewRig = null!;
    public Button customizationButton = null!;
    public SceneObject customizationMenu = null!;
    public Button customizationElement = null!;
    public Button rightButtonChangeSkin = null!;
    public Button leftButtonChangeSkin = null!;
    public Button buySkinButton = null!;
    public Text priceText = null!;
    /// <summary>Shown in place of the buy button for a skin that is owned; optional.</summary>
    public SceneObject? ownedMark;
    /// <summary>Shows the skin's name; optional.</summary>
    public Text? skinNameText;
    public GameTimeController gameTime = null!;
    public CustomizationHatController magicDress = null!;
    public RewardVideoButton? reward;
    public PlayerCustomization playerCustomization = null!;

    public CustomizationData data = null!;
    public MoneyData moneyData = null!;
    public SaveData saveData = null!;
    public Material playerSkinMaterial = null!;
    public int currentIndexSkin;

    public event Action? Bought;

    public bool IsOpen => customizationMenu.ActiveSelf;

    QuadrupedRig PreviewRig => previewRig;

    protected override void FirstFrame()
    {
        var game = GameData.Instance!;
        data = game.customiztionData;
        moneyData = game.moneyData;
        saveData = game.saveData;
        customizationElement.OnClick.AddListener(() =>
        {
            saveData.Save();
            EnableMenu(false);
            gameTime.Resume();
            // The panel shrinks to nothing at once, then grows back to full size over 0.5 seconds
            // after a 0.3 second wait, timed in real time.
            customizationRect.Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Scale(customizationRect.Transform, 1f, 0.5f).SetDelay(0.3f).SetRealTime();
        });
        customizationElement.OnClick.AddListener(SaveOnExit);
        customizationButton.OnClick.AddListener(() =>
        {
            EnableMenu(true);
            gameTime.Pause();
        });
        // A change in the balance can make the shown skin affordable or not, so the buy button is
        // worked out again. OnDestroyed removes this handler, since the money data is shared and
        // may outlive this component.
        moneyData.MoneyChanged += RedrawItems;
        playerSkinMeshRendererModelTransform ??= previewRig.GetPart("Body");
        // Must come before the first ChangeSkin below, which writes the skin texture into this
        // material.
        playerSkinMaterial = PreviewRig.SkinMaterial;
        rightButtonChangeSkin.OnClick.AddListener(() => ChangeSkin(currentIndexSkin + 1));
        leftButtonChangeSkin.OnClick.AddListener(() => ChangeSkin(currentIndexSkin - 1));
        ChangeSkin(data.skinCurrentIndex);
        EnableMenu(false);
        // The amount is worked out when the reward is paid, so it follows the upgrades held at
        // that moment.
        reward?.SetReward(() => moneyData.Money += UpgradeController.RewardCoins(game.upgradeData));
    }

    protected override void OnDestroyed()
    {
        // The field is still null if the component is destroyed before FirstFrame has run.
        if (moneyData != null) moneyData.MoneyChanged -= RedrawItems;
    }

    public void SaveOnExit() => saveData.Save();

    public void EnableMenu(bool open)
    {
        customizationMenu.SetActive(open);
        if (open)
        {
            imageCamera.Enabled = true;
            magicDress.updateDress = true;
            // Selects the same item again now that updateDress is on, so the preview opens on the
            // item last viewed.
            magicDress.ChangeDress(magicDress.currentIndexDress);
            // The game is paused while the window is open, so the preview wolf needs unscaled time
            // to keep moving.
            customizationCharAnimator.UpdateMode = AnimationUpdateMode.UnscaledTime;
        }
        else
        {
            imageCamera.Enabled = false;
            // Closing is when the player's own wolf takes on the recorded skin, item and shape;
            // until then changes show only on the preview.
            playerCustomization.SetCustomization();
            magicDress.updateDress = false;
            customizationCharAnimator.UpdateMode = AnimationUpdateMode.PhysicsStep;
        }
    }

    /// <summary>Shows skin <paramref name="n"/> (wrapping round) on the preview; an owned skin becomes the one worn.</summary>
    public int ChangeSkin(int n)
    {
        int len = data.skins.Length;
        // Any index past the end goes to the first skin and any negative one to the last: with 5
        // skins, 5 becomes 0 and -1 becomes 4. The list needs at least one skin, because the
        // result is used as an index straight away.
        if (n > len - 1) n = 0;
        if (n <= -1) n = len - 1;
        var skin = data.skins[n];
        if (skin.look != null) PreviewRig.Proportions = skin.look;
        playerSkinMaterial.SetTexture(Material.MainTexture, skin.playerSkin);
        buySkinButton.SceneObject.SetActive(!skin.bought);
        ownedMark?.SetActive(skin.bought);
        if (skinNameText != null) skinNameText.Value = Engine.Localization.Get("skin_" + skin.textureName);
        // Set before the affordability check below, which looks up the price through this index.
        currentIndexSkin = n;
        priceText.Value = skin.price.ToString(CultureInfo.InvariantCulture);
        buySkinButton.Interactable = CheckIfPlayerHasMoneyForBuying();
        if (skin.bought) data.skinCurrentIndex = n;
        else
        {
            // Clearing first keeps one BuySkin listener however often unowned skins are visited;
            // stacked listeners could charge several times for one click, as BuySkin checks only
            // the money.
            buySkinButton.OnClick.RemoveAllListeners();
            buySkinButton.OnClick.AddListener(BuySkin);
        }
        return n;
    }

    public bool CheckIfPlayerHasMoneyForBuying() => moneyData.Money >= data.skins[currentIndexSkin].price;

    public void BuySkin()
    {
        var skin = data.skins[currentIndexSkin];
        if (moneyData.Money < skin.price) return;
        moneyData.Money -= skin.price;
        skin.bought = true;
        buySkinButton.SceneObject.SetActive(false);
        // With the skin now owned, this call also records it as worn, and it runs before the save
        // so that the choice is stored with the purchase.
        ChangeSkin(currentIndexSkin);
        saveData.Save();
        Bought?.Invoke();
    }

    public void RedrawItems() => ChangeSkin(currentIndexSkin);
}
