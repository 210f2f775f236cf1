namespace Tanvale.Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "tanvale-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (DirectoryNotFoundException) { }
    }

    HeadlessHost Open() => new(new EngineOptions { DataFolder = _folder });
    string PrefsFile => Path.Combine(_folder, "prefs.json");

    [Fact]
    public void ValuesSurviveAReopen()
    {
        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            p.SetInt("indQual", 3);
            p.SetFloat("volume", 0.25f);
            p.SetString("sndState", "Off \"quoted\" ünïcode");
            p.SetString("gone", "x");
            p.DeleteKey("gone");
        }

        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            Assert.Equal(3, p.GetInt("indQual"));
            Assert.Equal(0.25f, p.GetFloat("volume"));
            Assert.Equal("Off \"quoted\" ünïcode", p.GetString("sndState"));
            Assert.False(p.HasKey("gone"));
            Assert.Equal("On", p.GetString("missing", "On"));
            Assert.Empty(host.Engine.Log.Warnings);
            p.DeleteAll();
        }

        using (var host = Open()) Assert.False(host.Engine.Preferences.HasKey("indQual"));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void AChangeIsOnDiskByTheEndOfTheFrame()
    {
        using var host = Open();
        host.Engine.Preferences.SetInt("freePrize", 42);
        host.Step();

        var reader = new Preferences(PrefsFile, new Log());
        Assert.Equal(42, reader.GetInt("freePrize"));
    }

    [Theory]
    [InlineData("{ \"indQual\": { \"int\": 2 ", false)]
    [InlineData("", false)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("\u0001\u0002garbage\u00ff", false)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"int\": \"high\" } }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": 7 }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"int\": 2.5 } }", true)]
    [InlineData("{ \"good\": { \"int\": 4 }, \"indQual\": { \"colour\": 1 } }", true)]
    public void ADamagedFileIsLoggedAndGivesDefaults(string content, bool goodEntryKept)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(PrefsFile, content);

        using (var host = Open())
        {
            var p = host.Engine.Preferences;
            Assert.Equal(1, p.GetInt("indQual", 1));
            Assert.Equal(goodEntryKept ? 4 : 0, p.GetInt("good"));
            Assert.NotEmpty(host.Engine.Log.Warnings);
            p.SetInt("indQual", 5);
        }
        if (!goodEntryKept) Assert.Equal(content, File.ReadAllText(PrefsFile + ".damaged"));

        // The next write replaces the damaged file with a sound one.
        using (var host = Open())
        {
            Assert.Equal(5, host.Engine.Preferences.GetInt("indQual"));
            Assert.Empty(host.Engine.Log.Warnings);
        }
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedNotThrown()
    {
        Directory.CreateDirectory(_folder);
        // A folder where the file should be: neither reading nor writing can succeed.
        Directory.CreateDirectory(PrefsFile);

        using var host = Open();
        host.Engine.Preferences.SetInt("indQual", 2);
        host.Step();
        Assert.Equal(2, host.Engine.Preferences.GetInt("indQual"));
        Assert.Contains(host.Engine.Log.Errors, e => e.Message.Contains("preferences", StringComparison.OrdinalIgnoreCase));
    }
}
