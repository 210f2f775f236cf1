using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Customization;

/// <summary>Nine sliders that reshape the preview wolf live; the values are whole numbers kept in the shared body shape.</summary>
public class CustomizationPhenotype : Component
{
    public enum BlendShapes { Eyes = 0, BellyFat = 1, BellyThin = 2, Legs = 3, Back = 4, Face1 = 5, Face2 = 6, FaceHair = 7, Tail = 8 }

    public Slider eyesSlider = null!;
    public Slider bellyFatSlider = null!;
    public Slider bellyThinSlider = null!;
    public Slider legsSlider = null!;
    public Slider backSlider = null!;
    public Slider face1Slider = null!;
    public Slider face2Slider = null!;
    public Slider faceHairSlider = null!;
    public Slider tailSlider = null!;
    /// <summary>The preview model.</summary>
    public QuadrupedRig customizationSMR = null!;

    CustomizationData.Phenotype _phenotype = null!;

    public Slider[] Sliders => [eyesSlider, bellyFatSlider, bellyThinSlider, legsSlider, backSlider, face1Slider, face2Slider, faceHairSlider, tailSlider];

    protected override void FirstFrame()
    {
        _phenotype = GameData.Instance!.customiztionData.phenotype;
        SetPhenotype(_phenotype);
        SetAllBlendShapes(_phenotype);
        var sliders = Sliders;
        for (int i = 0; i < sliders.Length; i++)
        {
            var shape = (BlendShapes)i;
            sliders[i].OnValueChanged.AddListener(v =>
            {
                int value = (int)v;
                WolfShape.Set(_phenotype, shape, value);
                SetBlendShape(shape, value);
            });
        }
    }

    /// <summary>Sliders from data, raising nothing.</summary>
    public void SetPhenotype(CustomizationData.Phenotype p)
    {
        ArgumentNullException.ThrowIfNull(p);
        var sliders = Sliders;
        for (int i = 0; i < sliders.Length; i++) sliders[i].SetValueWithoutNotify(WolfShape.Get(p, (BlendShapes)i));
    }

    public void SetAllBlendShapes(CustomizationData.Phenotype p) => WolfShape.Apply(customizationSMR, p);

    /// <summary>One weight on the preview; the body's fat and thin shapes work together, so the whole shape is applied again.</summary>
    public void SetBlendShape(BlendShapes shape, int value)
    {
        var p = new CustomizationData.Phenotype(_phenotype ?? GameData.Instance!.customiztionData.phenotype);
        WolfShape.Set(p, shape, value);
        WolfShape.Apply(customizationSMR, p);
    }
}
