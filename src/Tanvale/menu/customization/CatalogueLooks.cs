using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Menu.Customization;

/// <summary>Hands the loaded customisation catalogue to the content side once, as the scene wakes, to give it textures, colours and meshes.</summary>
public class CatalogueLooks : Component
{
    public Action<CustomizationData>? dress;

    protected override void Wake()
    {
        if (GameData.Instance?.customiztionData is { } data) dress?.Invoke(data);
        else Log.Error("Customisation: the catalogue is not loaded; skins and worn items have no looks.");
    }
}
