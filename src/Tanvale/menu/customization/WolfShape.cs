using Tanvale.Engine;

namespace Tanvale.Menu.Customization;

/// <summary>How the nine body-shape values (0..100 each) shape a wolf's rig, and how a worn item sits on it.</summary>
public static class WolfShape
{
    /// <summary>
    /// The rig's shape weights from the values (0.5 is the wolf's own build): fat against thin for the body, then legs,
    /// back, the two face shapes, the ears and eyes, the mane and the tail.
    /// </summary>
    public static void Apply(QuadrupedRig rig, CustomizationData.Phenotype p)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(p);
        static float W(float v) => 0.5f + Math.Clamp(v, 0f, 100f) / 200f;
        rig.SetShapeWeight(QuadrupedRig.Shape.BodyThickness, 0.5f + (Math.Clamp(p.bellyFat, 0, 100) - Math.Clamp(p.bellyThin, 0, 100)) / 200f);
        rig.SetShapeWeight(QuadrupedRig.Shape.LegLength, W(p.legs));
        rig.SetShapeWeight(QuadrupedRig.Shape.BodyLength, W(p.back));
        rig.SetShapeWeight(QuadrupedRig.Shape.SnoutLength, W(p.face1));
        rig.SetShapeWeight(QuadrupedRig.Shape.HeadSize, W(p.face2));
        rig.SetShapeWeight(QuadrupedRig.Shape.EarSize, W(p.eyes));
        rig.SetShapeWeight(QuadrupedRig.Shape.Fluffiness, W(p.faceHair));
        rig.SetShapeWeight(QuadrupedRig.Shape.TailLength, W(p.tail));
    }

    /// <summary>Sets one value of <paramref name="p"/> by its blend-shape index.</summary>
    public static void Set(CustomizationData.Phenotype p, CustomizationPhenotype.BlendShapes shape, int value)
    {
        ArgumentNullException.ThrowIfNull(p);
        switch (shape)
        {
            case CustomizationPhenotype.BlendShapes.Eyes: p.eyes = value; break;
            case CustomizationPhenotype.BlendShapes.BellyFat: p.bellyFat = value; break;
            case CustomizationPhenotype.BlendShapes.BellyThin: p.bellyThin = value; break;
            case CustomizationPhenotype.BlendShapes.Legs: p.legs = value; break;
            case CustomizationPhenotype.BlendShapes.Back: p.back = value; break;
            case CustomizationPhenotype.BlendShapes.Face1: p.face1 = value; break;
            case CustomizationPhenotype.BlendShapes.Face2: p.face2 = value; break;
            case CustomizationPhenotype.BlendShapes.FaceHair: p.faceHair = value; break;
            case CustomizationPhenotype.BlendShapes.Tail: p.tail = value; break;
        }
    }

    public static int Get(CustomizationData.Phenotype p, CustomizationPhenotype.BlendShapes shape)
    {
        ArgumentNullException.ThrowIfNull(p);
        return shape switch
        {
            CustomizationPhenotype.BlendShapes.Eyes => p.eyes,
            CustomizationPhenotype.BlendShapes.BellyFat => p.bellyFat,
            CustomizationPhenotype.BlendShapes.BellyThin => p.bellyThin,
            CustomizationPhenotype.BlendShapes.Legs => p.legs,
            CustomizationPhenotype.BlendShapes.Back => p.back,
            CustomizationPhenotype.BlendShapes.Face1 => p.face1,
            CustomizationPhenotype.BlendShapes.Face2 => p.face2,
            CustomizationPhenotype.BlendShapes.FaceHair => p.faceHair,
            _ => p.tail,
        };
    }

    /// <summary>Dresses a rig in a skin: its colours and the pattern over the fur.</summary>
    public static void ApplySkin(QuadrupedRig rig, Skin skin)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(skin);
        if (skin.look != null) rig.Proportions = skin.look;
        rig.SkinMaterial.SetTexture(Material.MainTexture, skin.playerSkin);
    }

    /// <summary>
    /// Puts a worn item's mesh on <paramref name="renderer"/> at the joint the item is made for, sized to the head, with a
    /// new copy of its material; an entry without a material hides the renderer.
    /// </summary>
    public static void Wear(QuadrupedRig rig, MeshRenderer renderer, Dress? dress)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.SceneObject.SetActive(false);
        if (dress is not { material: { } material }) return;
        var joint = dress.mount == Dress.Mount.Neck ? rig.Transform.FindDeep("Neck") : rig.HeadJoint;
        if (joint == null) return;
        var t = renderer.Transform;
        if (t.Parent != joint) t.SetParent(joint, worldPositionStays: false);
        t.LocalPosition = System.Numerics.Vector3.Zero;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        float size = dress.mount == Dress.Mount.Neck ? rig.ShapeFactor(QuadrupedRig.Shape.Fluffiness) : rig.ShapeFactor(QuadrupedRig.Shape.HeadSize);
        t.LocalScale = new System.Numerics.Vector3(size);
        renderer.Mesh = dress.mesh;
        renderer.Material = new Material(material);
        renderer.SceneObject.SetActive(true);
    }
}
