/*
 * Checks how the upgrade and customisation catalogues are loaded, priced and refused. The shipped
 * JSON files are read from the assets folder beside the test program, while faulty ones are
 * written to a new folder for each case. A new game starts with the first skin and the first magic
 * item, which is why those two must be free and the rest must cost something.
 */
using Tanvale.Data;
using Tanvale.Menu.Customization;
using Tanvale.Menu.Upgrades;

namespace Tanvale.Tests.Data;

/// <summary>The catalogues the save file indexes: upgrades and customisation items.</summary>
public class SaveCatalogueTests
{
    static string Asset(string name) => Path.Combine(AppContext.BaseDirectory, "assets", name);

    [Theory]
    [InlineData(100, new[] { 100, 261, 541, 941 })]
    [InlineData(150, new[] { 150, 390, 810, 1410 })]
    public void UpgradePricesFollowTheSinglePrecisionRule(int startPrice, int[] prices)
    {
        var info = new UpgradeInfo { startPrice = startPrice, maxUpgradeLevel = 3 };
        // Both rows follow the factors 1, 2.6, 5.4 and 9.4. From 150 they give 390, 810 and 1410
        // exactly, but from 100 each later price is one above 260, 540 and 940, so the numbers pin
        // the rounding as well as the rule.
        for (int level = 0; level < prices.Length; level++)
        {
            info.CurrentUpgradeLevel = level;
            Assert.Equal(prices[level], info.Price);
        }
    }

    [Fact]
    public void TheShippedCataloguesHoldTheFiveUpgradesAndFreeFirstItems()
    {
        var upgrades = UpgradeData.Load(Asset(UpgradeData.FileName));
        // Both lists are sorted, so the file may hold the upgrades in another order.
        Assert.Equal(UpgradeData.Names.Order(), upgrades.Select(u => u.Name).Order());
        Assert.All(upgrades, u => Assert.True(u.MaxUpgradeLevel > 0 && u.startPrice > 0 && u.Sprite != null && u.Description.Length > 0));
        Assert.Same(upgrades[1], upgrades.GetUpgradeByName(upgrades[1].Name));
        // The lookup is case-sensitive: the real name begins with a small e.
        Assert.Null(upgrades.GetUpgradeByName("EconomyUpgrName"));

        var custom = CustomizationData.Load(Asset(CustomizationData.FileName));
        Assert.True(custom.skins.Length >= 6);
        Assert.True(custom.magic.Length >= 6);
        Assert.Equal(0, custom.skins[0].price);
        Assert.Equal(0, custom.magic[0].price);
        Assert.False(custom.magic[0].HasMaterial);
        Assert.All(custom.skins.Skip(1).Concat<CustomizationItem>(custom.magic.Skip(1)), i => Assert.True(i.price > 0));
    }

    [Theory]
    [InlineData(UpgradeData.FileName, """{ "elements": [ { "name": "luckUpgrName", "description": "d", "icon": "i", "maxUpgradeLevel": 1, "startPrice": 1 } ] }""",
        "upgrades.json: entry 0 (\"luckUpgrName\"): \"luckUpgrName\" is not one of")]
    [InlineData(UpgradeData.FileName, """{ "elements": [ { "name": "lifeUpgradeName", "description": "d", "icon": "i", "maxUpgradeLevel": 1, "startPrice": 1 } ] }""",
        "upgrades.json: no entry for \"economyUpgrName\"")]
    [InlineData(CustomizationData.FileName, """{ "skins": [ { "textureName": "grey", "price": 0 } ], "magic": [ { "dressName": "none", "price": "free" } ] }""",
        "customization.json: magic entry 0 (\"none\"): \"price\" must be a whole number")]
    [InlineData(CustomizationData.FileName, """{ "skins": [], "magic": [ { "dressName": "none", "price": 0 } ] }""",
        "customization.json: \"skins\" is empty")]
    public void ABadCatalogueNamesTheFileAndTheEntry(string file, string json, string error)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tanvale-catalogue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The real file name is kept, because the expected message starts with it.
            string path = Path.Combine(dir, file);
            File.WriteAllText(path, json);
            var ex = Assert.Throws<DataFileException>(() =>
            {
                if (file == UpgradeData.FileName) UpgradeData.Load(path);
                else CustomizationData.Load(path);
            });
            // The comparison covers the start of the message and leaves the rest free to change.
            Assert.StartsWith(error, ex.Message, StringComparison.Ordinal);
        }
        finally { Directory.Delete(dir, true); }
    }
}
