/*
 * Runs ShippedData.Check against a private copy of the assets folder that tests may damage. The
 * constructor copies the whole tree, Edit or a direct write spoils one file in it, and Check
 * starts an engine on the copy and returns the problem text, or null when nothing is wrong. xUnit
 * builds a new instance for each case, so damage does not carry over to the next one. One test
 * also follows the data that a passing check keeps for GameData.Create.
 */
using System.Text.Json.Nodes;
using Tanvale.Data;
using Tanvale.Engine;

namespace Tanvale.Tests.Data;

/// <summary>The game's own data files, damaged one way at a time in a copy of the assets folder.</summary>
public sealed class ShippedDataTests : IDisposable
{
    readonly string _assets = Path.Combine(Path.GetTempPath(), "tanvale-assets-" + Guid.NewGuid().ToString("N"));

    public ShippedDataTests()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        // Swapping the source prefix for the copy's root keeps the relative layout. Folders come
        // first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, _assets, StringComparison.Ordinal));
        // The loop creates the root just as a parent of some subfolder. This covers a source
        // without subfolders and does nothing when the root already exists.
        Directory.CreateDirectory(_assets);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, _assets, StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_assets, true);

    /// <summary>
    /// Parses the file, changes the tree and writes it back, so the result is still valid JSON with
    /// one wrong value. Broken syntax has to be written to the file directly.
    /// </summary>
    void Edit(string file, Action<JsonObject> change)
    {
        var path = Path.Combine(_assets, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Throws when no entry has this kind. The expected messages rely on the shipped order: the
    /// first LevelKill is entry 0 and the first LevelCollectCoins is entry 1.
    /// </summary>
    static JsonObject First(JsonObject root, string list, string kind) =>
        root[list]!.AsArray().Select(n => n!.AsObject()).First(o => (string?)o["kind"] == kind);

    /// <summary>
    /// Starts a new engine for each call, so the answer reflects the files as they are on disk at
    /// that moment.
    /// </summary>
    string? Check()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = _assets });
        // The predicate tells the check which icons can be drawn; "unicorn" is not among them,
        // which is what the unknown icon case relies on.
        return ShippedData.Check(host.Engine, id => id is "heart" or "fang" or "paw" or "coin" or "meat");
    }

    [Fact]
    public void TheShippedFilesPass() => Assert.Null(Check());

    [Fact]
    public void WhatASoundCheckReadIsTheFirstScenesDataOnce()
    {
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = _assets });
        var engine = host.Engine;
        Assert.Null(ShippedData.Check(engine, id => id is "heart" or "fang" or "paw" or "coin" or "meat"));
        // Read the same files again now, so only what the check kept can match the scene's data exactly.
        File.WriteAllText(Path.Combine(_assets, "levels.json"), "");
        var data = GameData.Create(engine);
        // levels.json is empty by now, so levels can be present here only if Create used what the
        // check kept.
        Assert.True(data.levelData.Count > 0);
        Assert.NotEmpty(data.customiztionData.skins);
        // Create has already taken the kept data, and taking it removes it, so a second take finds
        // nothing.
        Assert.Null(ShippedData.TakeChecked(engine));

        // The emptied levels.json makes this second check fail, and a failed check must leave
        // nothing behind to take.
        using var other = new HeadlessHost(new EngineOptions { AssetsFolder = _assets });
        Assert.NotNull(ShippedData.Check(other.Engine));
        Assert.Null(ShippedData.TakeChecked(other.Engine));
    }

    [Theory]
    [InlineData("levels.json empty", "levels.json: not valid JSON")]
    [InlineData("no levels", "levels.json: \"levels\" is empty")]
    [InlineData("a kill goal of 0", "levels.json: entry 0 (LevelKill): \"needKills\" must be at least 1, got 0")]
    [InlineData("a coin goal of 0", "\"needCoins\" must be at least 1, got 0")]
    [InlineData("a missing task text", "levels.json: entry 0 (LevelKill): \"description\" names the text \"lvlNoSuchText\", which the English table does not have")]
    [InlineData("a missing animal name text", "\"specialNameLocalizationName\" names the text \"nobodyName\"")]
    [InlineData("an unknown template", "levels.json: entry 1 (LevelCollectCoins): \"levelPrefabs\" names \"QuestNowhere\", a template this build does not have")]
    [InlineData("an unknown icon", "upgrades.json: entry 0 (\"lifeUpgradeName\"): \"icon\" names \"unicorn\", an icon this build cannot draw")]
    [InlineData("upgrades.json damaged", "upgrades.json: not valid JSON")]
    [InlineData("no skins", "customization.json: \"skins\" is empty")]
    [InlineData("an unknown coat", "customization.json: skins entry 1: \"textureName\" names \"plaid\", a coat this build does not have")]
    [InlineData("an unknown worn item", "customization.json: magic entry 1 (\"collar\"): \"material\" names \"jetpack\", a worn item this build does not have")]
    public void ADamagedFileIsNamedWithItsEntry(string damage, string message)
    {
        // A damage name without a case here would leave the files sound, Check would return null
        // and the NotNull below would fail.
        switch (damage)
        {
            case "levels.json empty": File.WriteAllText(Path.Combine(_assets, "levels.json"), ""); break;
            case "no levels": Edit("levels.json", r => r["levels"] = new JsonArray()); break;
            case "a kill goal of 0": Edit("levels.json", r => First(r, "levels", "LevelKill")["needKills"] = 0); break;
            case "a coin goal of 0": Edit("levels.json", r => First(r, "levels", "LevelCollectCoins")["needCoins"] = 0); break;
            case "a missing task text": Edit("levels.json", r => First(r, "levels", "LevelKill")["description"] = "lvlNoSuchText"); break;
            case "a missing animal name text": Edit("levels.json", r => First(r, "levels", "LevelKill")["specialNameLocalizationName"] = "nobodyName"); break;
            case "an unknown template": Edit("levels.json", r => First(r, "levels", "LevelCollectCoins")["levelPrefabs"] = new JsonArray("QuestNowhere")); break;
            // The entry is chosen by position, so the expected name "lifeUpgradeName" holds while
            // that upgrade comes first in the file.
            case "an unknown icon": Edit("upgrades.json", r => r["elements"]![0]!["icon"] = "unicorn"); break;
            // The text stops inside an open array and object, so it fails as JSON before any field
            // can be looked at.
            case "upgrades.json damaged": File.WriteAllText(Path.Combine(_assets, "upgrades.json"), "{ \"elements\": [ {"); break;
            case "no skins": Edit("customization.json", r => r["skins"] = new JsonArray()); break;
            // Index 1 is the second skin, matching "skins entry 1" in the message: entries are
            // counted from 0.
            case "an unknown coat": Edit("customization.json", r => r["skins"]![1]!["textureName"] = "plaid"); break;
            case "an unknown worn item": Edit("customization.json", r => r["magic"]![1]!["material"] = "jetpack"); break;
        }
        var problem = Check();
        Assert.NotNull(problem);
        // Looking for a part lets a row leave out what it does not test, as the coin goal row
        // gives neither file nor entry.
        Assert.Contains(message, problem, StringComparison.Ordinal);
    }
}
