using Tanvale.Data;

namespace Tanvale.Menu.Customization;

/// <summary>The look of the player's animal (body shape, skin, worn item) and the first-launch flags.</summary>
public class CustomizationData
{
    public bool firstLaunch = true;
    public bool showTutorial = true;
    public Skin[] skins = [];
    /// <summary>The worn items.</summary>
    public Dress[] magic = [];
    public int skinCurrentIndex;
    public int magicCurrentIndex;
    /// <summary>The one shared body shape; windows edit it in place.</summary>
    public Phenotype phenotype = new();

    public const string FileName = "customization.json";

    /// <summary>Reads the skin and worn-item catalogue; a bad file or entry throws <see cref="DataFileException"/> naming it.</summary>
    public static CustomizationData Load(string path)
    {
        var lists = DataFile.ReadLists(path, "skins", "magic");
        var skins = new List<Skin>();
        foreach (var e in lists[0])
        {
            var skin = new Skin { textureName = e.String("textureName") };
            e.Label += $" (\"{skin.textureName}\")";
            skin.price = e.Int("price", min: 0);
            e.CheckNoOtherFields();
            skins.Add(skin);
        }
        var magic = new List<Dress>();
        foreach (var e in lists[1])
        {
            var dress = new Dress { dressName = e.String("dressName") };
            e.Label += $" (\"{dress.dressName}\")";
            dress.price = e.Int("price", min: 0);
            dress.materialName = e.OptionalString("material");
            e.CheckNoOtherFields();
            magic.Add(dress);
        }
        // A new game owns the first of each, so both lists need one.
        if (skins.Count == 0) throw new DataFileException($"{Path.GetFileName(path)}: \"skins\" is empty");
        if (magic.Count == 0) throw new DataFileException($"{Path.GetFileName(path)}: \"magic\" is empty");
        return new CustomizationData { skins = skins.ToArray(), magic = magic.ToArray() };
    }

    /// <summary>Nine blend-shape weights, in this order.</summary>
    [Serializable]
    public class Phenotype
    {
        public int eyes;
        public int bellyFat;
        public int bellyThin;
        public int legs;
        public int back;
        public int face1;
        public int face2;
        public int faceHair;
        public int tail;

        public Phenotype() { }

        public Phenotype(Phenotype other) => SetValues(other);

        public void SetValues(Phenotype other)
        {
            ArgumentNullException.ThrowIfNull(other);
            eyes = other.eyes;
            bellyFat = other.bellyFat;
            bellyThin = other.bellyThin;
            legs = other.legs;
            back = other.back;
            face1 = other.face1;
            face2 = other.face2;
            faceHair = other.faceHair;
            tail = other.tail;
        }
    }
}

/// <summary>A shop item of the customisation window.</summary>
[Serializable]
public abstract class CustomizationItem
{
    public bool bought;
    public int price;
}

/// <summary>A skin texture for the player's body.</summary>
[Serializable]
public class Skin : CustomizationItem
{
    /// <summary>Authored name of the skin's texture; the content side makes the texture from it.</summary>
    public string textureName = "";
    public Tanvale.Engine.Texture? playerSkin;
    /// <summary>The wolf's colours in this skin; made by the content side from <see cref="textureName"/>.</summary>
    public Tanvale.Engine.QuadrupedProportions? look;
}

/// <summary>A worn item. One without a material stands for wearing nothing.</summary>
[Serializable]
public class Dress : CustomizationItem
{
    public string dressName = "";
    /// <summary>Authored name of the item's material; null for "no item". The content side makes <see cref="material"/> from it.</summary>
    public string? materialName;
    public Tanvale.Engine.Material? material;
    /// <summary>The item's shape, made by the content side with the material.</summary>
    public Tanvale.Engine.Mesh? mesh;
    /// <summary>Where the item sits on the wolf.</summary>
    public Mount mount;

    public enum Mount { Head, Neck }
    /// <summary>Whether the entry is authored with a material (an entry without one stands for wearing nothing).</summary>
    public bool HasMaterial => !string.IsNullOrEmpty(materialName);
}
