/*
 * Puts the recorded skin, worn item and body shape on the player's rig, then photographs the
 * result for the avatar image. SetCustomization is the full pass, run on the first frame and again
 * whenever the customisation window closes. It reads the shared customisation data, so callers
 * change that data first and then call it. WolfShape does the work on the rig for items and
 * shapes.
 */
using System.Collections;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Customization;

/// <summary>Dresses the player's wolf in the chosen skin, worn item and body shape, and renders its avatar picture.</summary>
public class PlayerCustomization : Component
{
    public const int AVATAR_SIZE = 170;

    public RawImage? avatar;
    public Camera? cameraAvatar;
    /// <summary>The wolf's body mesh; found on <see cref="rig"/> when not set.</summary>
    public MeshRenderer? playerSkinnedMeshRenderer;
    public QuadrupedRig rig = null!;
    public MeshRenderer magicPlayer = null!;
    public CustomizationData data = null!;
    public Texture? playerTexture;

    QuadrupedRig Rig => rig;

    protected override void Wake()
    {
        data = GameData.Instance!.customiztionData;
        // A rig assigned beforehand is kept; otherwise it is looked up on this component's own
        // object.
        rig ??= GetComponent<QuadrupedRig>()!;
    }

    protected override void FirstFrame()
    {
        playerSkinnedMeshRenderer ??= rig.GetPart("Body");
        SetCustomization();
        // The very first frame may come before the window can draw; the picture is taken again once it can.
        StartRoutine(RetakeAvatar());
    }

    IEnumerator RetakeAvatar()
    {
        yield return Wait.Frame;
        yield return Wait.Frame;
        if (cameraAvatar != null) SetupAvatar(cameraAvatar);
    }

    public void SetCustomization()
    {
        // Lets another component, such as the skin browser, call this before Wake has fetched the
        // data.
        data ??= GameData.Instance!.customiztionData;
        ApplySkin(data.skins, data.skinCurrentIndex, Rig.SkinMaterial);
        ApplySkinModification(data.magic, data.magicCurrentIndex, magicPlayer);
        SetAllBlendShapes(data.phenotype);
        // The picture comes last so that it shows the skin, item and shape just applied.
        if (cameraAvatar != null) SetupAvatar(cameraAvatar);
    }

    public void ApplySkin(Skin[] skins, int skinCurrentIndex, Material playerSkinMaterial)
    {
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(playerSkinMaterial);
        // An index outside the list, negative ones included, leaves the current skin in place.
        if ((uint)skinCurrentIndex >= (uint)skins.Length) return;
        var skin = skins[skinCurrentIndex];
        if (skin.look != null) Rig.Proportions = skin.look;
        playerSkinMaterial.SetTexture(Material.MainTexture, skin.playerSkin);
    }

    public void ApplySkinModification(Dress[] magic, int magicCurrentIndex, MeshRenderer magicPlayer)
    {
        ArgumentNullException.ThrowIfNull(magic);
        ArgumentNullException.ThrowIfNull(magicPlayer);
        // An index outside the list is passed on as null, which makes Wear hide the renderer, so
        // the wolf goes without an item rather than keeping the old one.
        WolfShape.Wear(Rig, magicPlayer, (uint)magicCurrentIndex < (uint)magic.Length ? magic[magicCurrentIndex] : null);
    }

    public void SetAllBlendShapes(CustomizationData.Phenotype phenotype) => WolfShape.Apply(Rig, phenotype);

    public void SetBlendShape(CustomizationPhenotype.BlendShapes shape, int value)
    {
        // Writes into the shared shape data, so the value outlasts this call, unlike the preview's
        // SetBlendShape, which works on a copy.
        WolfShape.Set(data.phenotype, shape, value);
        WolfShape.Apply(Rig, data.phenotype);
    }

    /// <summary>Renders the wolf once through <paramref name="camera"/> into a new picture and shows it.</summary>
    public void SetupAvatar(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.Enabled = true;
        var target = new RenderTarget(AVATAR_SIZE, AVATAR_SIZE, 24, "avatar");
        camera.RenderTarget = target;
        var picture = new Texture(AVATAR_SIZE, AVATAR_SIZE, "avatar", withPixels: true);
        camera.Render();
        // The pixels must be copied out while the target still exists, so this sits between the
        // render and the release.
        target.ReadPixels(picture, new PixelRect(0, 0, AVATAR_SIZE, AVATAR_SIZE));
        camera.RenderTarget = null;
        target.Release();
        // The camera is on only for this single picture and does not go on drawing every frame.
        camera.Enabled = false;
        picture.Apply();
        playerTexture = picture;
        if (avatar != null)
        {
            avatar.Texture = picture;
            // The image stays hidden if the target counted no render, as can happen on the
            // earliest frames.
            avatar.Enabled = target.RenderCount > 0;
        }
    }
}
