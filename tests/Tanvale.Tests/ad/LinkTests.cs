/*
 * Tests how the game opens web pages and where its link and ad settings come from. Engine.Urls
 * checks an address and hands it to an IUrlLauncher; the tests put in one that records addresses
 * or one that throws, so no browser starts. Links builds the share buttons on example hosts for
 * the address checks, while the settings tests write a file or a preference and read back the
 * value in force. The last class follows the ad network's app key from its source to the SDK.
 */
using Tanvale.Content.UI;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Utilites;
using Tanvale.Utils;

namespace Tanvale.Tests.Ad;

public class LinkTests
{
    /// <summary>
    /// Keeps the escaped form of each address in the order of the calls, so the tests compare
    /// exactly what a browser would be given.
    /// </summary>
    sealed class Recorder : IUrlLauncher
    {
        public readonly List<string> Opened = new();
        public void Launch(Uri address) => Opened.Add(address.AbsoluteUri);
    }

    /// <summary>
    /// Each service gets a different example host, so an opened address shows which setting it was
    /// built from.
    /// </summary>
    sealed class Links : IDisposable
    {
        public readonly HeadlessHost Host = new(new EngineOptions { Seed = 1, ApplicationIdentifier = "com.tanvale.wolf" });
        public readonly Recorder Browser = new();
        public ShareRefs Share = null!;

        public Links(bool withVk = true, string title = "", string description = "")
        {
            Host.Engine.Urls.Launcher = Browser;
            var canvas = Widgets.Canvas(Host.Engine, "UI");
            Button B(string name) => Widgets.Button(canvas.Transform, name, name, default, new(100, 40));
            Share = canvas.SceneObject.AddComponent<ShareRefs>();
            Share.links = LinkSettings.Default with { storeHost = "https://store.example", facebookHost = "https://fb.example", vkHost = "https://vk.example", twitterProfile = "https://tw.example/maker" };
            Share.facebookButton = B("Facebook");
            Share.twitterButton = B("Twitter");
            Share.vkButton = withVk ? B("VK") : null;
            Share.title = title;
            Share.description = description;
            // The links, buttons and texts are set before this step, in which ShareRefs can start
            // and connect its buttons.
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The store address is itself a value inside a query, so its own ? and = must turn into %3F
    /// and %3D. An empty title or description drops the whole key, as the last case shows with
    /// neither.
    /// </summary>
    [Theory]
    [InlineData("", "Hunt & howl", "https://vk.example/share.php?url=https%3A%2F%2Fstore.example%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.tanvale.wolf&description=Hunt%20%26%20howl")]
    [InlineData("Wolf \"Tanvale\" & co", "", "https://vk.example/share.php?url=https%3A%2F%2Fstore.example%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.tanvale.wolf&title=Wolf%20%22Tanvale%22%20%26%20co")]
    [InlineData("", "", "https://vk.example/share.php?url=https%3A%2F%2Fstore.example%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.tanvale.wolf")]
    public void ShareAddressesEscapeEveryAppendedValueAndSkipEmptyKeys(string title, string description, string vk)
    {
        using var l = new Links(title: title, description: description);
        // The test never sets the bundle on ShareRefs; it matches the ApplicationIdentifier given
        // to the engine.
        Assert.Equal("com.tanvale.wolf", l.Share.bundle);
        l.Share.vkButton!.OnClick.Invoke();
        l.Share.facebookButton!.OnClick.Invoke();
        l.Share.twitterButton!.OnClick.Invoke();
        // The addresses follow the order of the clicks. Twitter opens the profile address as it
        // stands, with nothing appended.
        Assert.Equal(
            [vk, "https://fb.example/sharer.php?u=https%3A%2F%2Fstore.example%2Fstore%2Fapps%2Fdetails%3Fid%3Dcom.tanvale.wolf", "https://tw.example/maker"],
            l.Browser.Opened);
    }

    [Fact]
    public void AMissingShareButtonLeavesTheOthersWorking()
    {
        using var l = new Links(withVk: false);
        l.Share.facebookButton!.OnClick.Invoke();
        l.Share.twitterButton!.OnClick.Invoke();
        Assert.Equal(2, l.Browser.Opened.Count);
    }

    /// <summary>
    /// The refused texts cover other schemes, text that is no absolute address, an empty string,
    /// and an option placed in front of a good address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("not an address")]
    [InlineData("")]
    [InlineData("-a https://example.org")]
    public void OnlyHttpAndHttpsAddressesAreOpened(string url)
    {
        using var host = new HeadlessHost(1);
        var browser = new Recorder();
        host.Engine.Urls.Launcher = browser;
        Assert.False(host.Engine.Urls.Open(url));
        Assert.Empty(browser.Opened);
        Assert.True(host.Engine.Log.Contains("only http and https addresses are opened"));
    }

    [Fact]
    public void TheDesktopOpenerGetsTheAddressAsOneArgumentAndNoShell()
    {
        // The title is full of characters that a shell would act on; by the time it is part of the
        // address they must be percent codes.
        using var l = new Links(title: "Wolf \"pack\" & co; rm -rf ~ `id` $(id) | cat");
        l.Share.vkButton!.OnClick.Invoke();
        var address = new Uri(l.Browser.Opened.Single());

        var start = DesktopUrlLauncher.StartInfoFor(address);

        Assert.False(start.UseShellExecute);
        Assert.DoesNotContain(Path.GetFileName(start.FileName), new[] { "sh", "bash", "dash", "zsh", "cmd", "cmd.exe", "powershell", "pwsh" });
        // Process refuses to start when both Arguments and ArgumentList are filled, so the string
        // form must stay empty.
        Assert.Equal("", start.Arguments);
        // Taken from the end of the list, so the opener may have options of its own before the
        // address.
        Assert.Equal(address.AbsoluteUri, start.ArgumentList[^1]);
        // Nothing a shell would act on is left in the address.
        Assert.DoesNotMatch("[\"'`$;&|<> ]", start.ArgumentList[^1].Replace("&title=", "").Replace("&description=", ""));
    }

    /// <summary>
    /// Throws what Process.Start throws when the program cannot be found.
    /// </summary>
    sealed class NoOpener : IUrlLauncher
    {
        public void Launch(Uri address) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    [Fact]
    public void ASystemWithoutAnOpenerIsLoggedAndPlayGoesOn()
    {
        using var host = new HeadlessHost(1);
        host.Engine.Urls.Launcher = new NoOpener();
        // Open catches the launcher's exception and turns it into false and a log line that does
        // not count as an error.
        Assert.False(host.Engine.Urls.Open("https://example.org/page"));
        Assert.True(host.Engine.Log.Contains("no program to open web pages"));
        Assert.Empty(host.Engine.Log.Errors);
    }

    [Fact]
    public void ALinkWithNoOpenerTellsThePlayerWithTheAddressThenTheNoticeGoes()
    {
        using var host = new HeadlessHost(1);
        // AdsBuilder also builds the LinkNotice, so a scene with nothing else is enough.
        host.Engine.Scenes.Register("s", (_, eng) => AdsBuilder.Build(eng));
        host.LoadScene("s");
        host.Engine.Urls.Launcher = new NoOpener();
        var links = host.Engine.Find<Tanvale.Ad.LinkNotice>()!;
        Assert.False(links.notice.ActiveSelf);
        // Not for an address that is refused outright: that is the game's fault, not the player's.
        host.Engine.Urls.Open("file:///etc/passwd");
        Assert.False(links.notice.ActiveSelf);

        host.Engine.Urls.Open("https://example.org/page");
        Assert.True(links.notice.ActiveInHierarchy);
        Assert.Contains("https://example.org/page", links.text.Value, StringComparison.Ordinal);
        // A leftover {0} would mean that the text was shown without the address being put in.
        Assert.DoesNotContain("{0}", links.text.Value, StringComparison.Ordinal);
        // Shown while play is frozen too, and gone after a few seconds.
        host.Engine.Time.Scale = 0f;
        // Runs to one second before the end of the notice, then 1.5 seconds more, which is half a
        // second past it. With the scale at 0, only a count in real time can get there.
        host.RunFor(Tanvale.Ad.LinkNotice.ShowSeconds - 1f);
        Assert.True(links.notice.ActiveSelf);
        host.RunFor(1.5f);
        Assert.False(links.notice.ActiveSelf);
    }

    [Fact]
    public void AHeadlessRunOpensNothingAndSaysWhatItWouldHaveOpened()
    {
        using var host = new HeadlessHost(1);
        // A headless host has no launcher, so Open returns false and logs the address in place of
        // opening it.
        Assert.Null(host.Engine.Urls.Launcher);
        Assert.False(host.Engine.Urls.Open("https://example.org/page"));
        Assert.True(host.Engine.Log.Contains("would open https://example.org/page"));
    }

    [Fact]
    public void RateMoreGamesAndWebsiteOpenTheirConfiguredPages()
    {
        using var l = new Links();
        var built = OutreachButtonsBuilder.Build(Widgets.Canvas(l.Host.Engine, "Settings").Transform, default, l.Host.Engine);
        l.Host.Step();
        built.Rate.OnClick.Invoke();
        built.MoreGames.OnClick.Invoke();
        built.Website.OnClick.Invoke();
        // The expected addresses are built from the same loaded settings, so the test holds
        // whatever links are configured. The example hosts in Links reach only ShareRefs.
        var links = LinkSettings.Load(l.Host.Engine);
        // The website passes through Uri because a launcher receives the normalised form, in which
        // a bare host gains a final slash.
        Assert.Equal(
            [links.storeHost + "/store/apps/details?id=com.tanvale.wolf", links.storeHost + "/store/apps/details?id=" + links.moreGamesBundle, new Uri(links.websiteUrl).AbsoluteUri],
            l.Browser.Opened);
    }

    /// <summary>
    /// One bad value rejects the whole file: a number for vkHost throws away a good storeHost too.
    /// Names are case-sensitive, an unknown key is skipped, the last of two equal keys wins and a
    /// final slash is cut. A trailing comma, a null or an array at the top also leaves the
    /// defaults.
    /// </summary>
    [Theory]
    [InlineData("{ broken", "https://play.google.com")]
    [InlineData("{\"storeHost\":\"file:///tmp\"}", "https://play.google.com")]
    [InlineData("{\"storeHost\":\"https://store.example/\"}", "https://store.example")]
    [InlineData("{\"StoreHost\":\"https://store.example\"}", "https://play.google.com")]
    [InlineData("{\"storeHost\":\"https://a.example\",\"storeHost\":\"https://b.example\"}", "https://b.example")]
    [InlineData("{\"extra\":{\"storeHost\":1},\"storeHost\":\"https://c.example\"}", "https://c.example")]
    [InlineData("{\"storeHost\":\"https://d.example\",\"vkHost\":5}", "https://play.google.com")]
    [InlineData("{\"storeHost\":null}", "https://play.google.com")]
    [InlineData("null", "https://play.google.com")]
    [InlineData("[\"https://e.example\"]", "https://play.google.com")]
    [InlineData("{\"storeHost\":\"https://f.example\",}", "https://play.google.com")]
    public void LinkSettingsWithBadValuesKeepTheDefaults(string json, string storeHost)
    {
        // A new name for each case, so that no case reads a settings file left by another.
        var assets = Path.Combine(Path.GetTempPath(), "tanvale-links-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        // The host is declared inside the try, so it is disposed before the finally block deletes
        // its assets folder.
        try
        {
            File.WriteAllText(Path.Combine(assets, LinkSettings.FileName), json);
            using var host = new HeadlessHost(new EngineOptions { AssetsFolder = assets });
            Assert.Equal(storeHost, LinkSettings.Load(host.Engine).storeHost);
        }
        finally { Directory.Delete(assets, true); }
    }
}

public class AdSettingsTests
{
    /// <summary>
    /// The environment wins over the preference, and spaces around either are trimmed. A blank
    /// value counts as absent, and with no key at all the result is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData(" env-key ", "pref-key", "env-key")]
    [InlineData(null, " pref-key", "pref-key")]
    [InlineData("  ", null, "")]
    [InlineData(null, null, "")]
    public void TheAppKeyComesFromTheEnvironmentThenThePreferencesAndMayBeAbsent(string? environment, string? preference, string key)
    {
        using var host = new HeadlessHost(1);
        if (preference != null) host.Engine.Preferences.SetString(Tanvale.Ad.AdSettings.PreferenceKey, preference);
        // The lookup is passed in, so the real process environment is not touched. It answers for
        // the expected variable name only; asking for another would give null and fail the first
        // case.
        Assert.Equal(key, Tanvale.Ad.AdSettings.AppKey(host.Engine, name => name == Tanvale.Ad.AdSettings.EnvironmentVariable ? environment : null));
    }

    [Fact]
    public void TheKeyReachesTheNetworkAndIsNeverWrittenToTheLog()
    {
        using var host = new HeadlessHost(1);
        host.Engine.Preferences.SetString(Tanvale.Ad.AdSettings.PreferenceKey, "s3cr3t-key");
        host.Engine.Scenes.Register("s", (_, eng) => AdsBuilder.Build(eng));
        host.LoadScene("s");
        var consent = host.Engine.Find<Tanvale.Ad.ConsentWindow>()!;
        Assert.True(host.RunUntil(() => consent.Form != null, 3f));
        // The SDK is initialised only after a choice, so the form must be answered before the key
        // can be looked for there.
        consent.partlyButton.OnClick.Invoke();
        Assert.Equal("s3cr3t-key", host.Engine.GetSystem<Tanvale.Engine.Ads.AdMediationSdk>().AppKey);
        // Searches for a part of the key, so a shortened form of it in the log would be found as
        // well.
        Assert.DoesNotContain(host.Engine.Log.Entries, e => e.Message.Contains("s3cr3t", StringComparison.Ordinal));
    }
}
