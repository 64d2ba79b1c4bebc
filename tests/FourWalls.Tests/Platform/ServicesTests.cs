/*
 * Exercises the two services that deal with outside input: Links, which passes an address to an
 * opener or refuses it, and Settings, which reads JSON and command-line values. The link tests
 * give Links a recording or failing opener and a log, so no browser is needed, and one supplies
 * its own clock. The settings tests go through Load, which writes the JSON to a temporary file,
 * and then read values with a default and inspect Problems. A few tests run a whole game to show
 * that both services are wired into play.
 */
namespace FourWalls.Tests.Platform;

/// <summary>Opening addresses and reading settings: what is refused or bad is logged or reported, and never acted on.</summary>
public class ServicesTests
{
    /// <summary>
    /// The exception's message is what the test looks for in the log, so the cause of a failure has
    /// to be logged along with the fact of it.
    /// </summary>
    private sealed class FailingOpener : IAddressOpener
    {
        public void Open(Uri address) => throw new InvalidOperationException("no browser");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript://example.com/%0Aalert(1)")]
    [InlineData("data:text/html,<b>hi</b>")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("itms-apps://apps.example.com/app/id123")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("ftp://example.com/file")]
    [InlineData("store.example.com/games/brontle")] // relative: no scheme
    [InlineData("/games/brontle")] // a rooted path reads as a file address on some systems
    [InlineData("//example.com/games")]
    [InlineData("https:///games")] // no host
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Anything_but_an_absolute_http_or_https_address_is_refused_and_logged(string? address)
    {
        var opener = new RecordingAddressOpener();
        var log = new DebugLog();
        Assert.False(new Links(opener, log).Open(address));
        Assert.Empty(opener.Opened);
        var line = Assert.Single(log.LinesSince(0));
        Assert.Contains("Refused", line);
        // A null address formats as nothing, so null and the empty string are both expected as ''.
        Assert.Contains($"'{address}'", line);
    }

    [Theory]
    [InlineData("https://store.example.com/games/brontle")]
    [InlineData("http://example.com/")]
    [InlineData("https://example.com/search?q=a%2Fb&lang=en#top")]
    [InlineData("https://example.com:8443/path/to/page.html")]
    public void Web_addresses_are_handed_to_the_opener_unchanged(string address)
    {
        var opener = new RecordingAddressOpener();
        var log = new DebugLog();
        Assert.True(new Links(opener, log).Open(address));
        Assert.Equal(address, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Equal(0, log.Count);
    }

    [Fact]
    public void An_opener_that_fails_is_logged_and_play_goes_on()
    {
        var log = new DebugLog();
        // The opener's exception must not reach the caller; Open answers false, as it does for a
        // refused address.
        Assert.False(new Links(new FailingOpener(), log).Open("https://example.com/"));
        Assert.Contains("no browser", Assert.Single(log.LinesSince(0)));
    }

    [Fact]
    public void A_settings_address_that_is_not_a_web_address_is_refused_in_play()
    {
        using var content = new TempContent("""{ "scenes": ["Case"], "rateUrl": "file:///home" }""")
            .Write("Scenes/Case.json", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        using var g = PlatformContent.Game(content.Root);
        g.Load("Case");
        // The setting is an ordinary string and is read as written. The refusal comes only here,
        // when Links is asked to open it.
        g.Scene.Services.Links.Open(g.Scene.Services.Settings.GetString("rateUrl"));
        Assert.Empty(g.Opener.Opened);
        Assert.Contains(g.Log, l => l.Contains("Refused") && l.Contains("file:///home"));
    }

    private static Settings Load(string json)
    {
        var file = Path.Combine(Path.GetTempPath(), "fw-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        // The file is gone before the caller asks for a value, and also when loading throws, so
        // the settings must answer from what Load took into memory.
        try { return Settings.Load(file); }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("""{ "adsEnabled": "maybe" }""", "adsEnabled")]
    [InlineData("""{ "adsEnabled": 1 }""", "adsEnabled")]
    [InlineData("""{ "adsEnabled": { "on": true } }""", "adsEnabled")]
    [InlineData("""{ "adsEnabled": null }""", "adsEnabled")]
    [InlineData("""{ "adsEnabled": false, """, "not valid JSON")]
    [InlineData("""[ "adsEnabled", false ]""", "expected an object")]
    public void A_bad_setting_is_reported_and_its_default_used(string json, string named)
    {
        var s = Load(json);
        // The default is true because the last two cases contain false: a value salvaged from
        // broken JSON or from an array would show up here.
        Assert.True(s.GetBool("adsEnabled", true));
        Assert.Contains(s.Problems, p => p.Contains(named));
    }

    /// <summary>
    /// An empty array, an empty string and an array holding only a blank name all count as no list.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": [] }""")]
    [InlineData("""{ "scenes": "" }""")]
    [InlineData("""{ "scenes": [""] }""")]
    public void An_empty_build_list_is_reported_and_the_default_list_used(string json)
    {
        var s = Load(json);
        Assert.Equal(new[] { "Menu", "Room" }, s.GetList("scenes", new[] { "Menu", "Room" }));
        Assert.Contains(s.Problems, p => p.Contains("scenes"));
    }

    [Fact]
    public void Good_settings_are_read_without_problems()
    {
        var s = Load("""
            { "scenes": ["Menu", "Room", "Car"], "adsEnabled": false, "rateUrl": "https://store.example.com/rate",
              // comments and a trailing comma are tolerated
              "adsAppId": "house", }
            """);
        Assert.Equal(new[] { "Menu", "Room", "Car" }, s.GetList("scenes", Array.Empty<string>()));
        // The default passed is the opposite of the file's value, so falling back to it would
        // fail.
        Assert.False(s.GetBool("adsEnabled", true));
        Assert.Equal("https://store.example.com/rate", s.GetString("rateUrl"));
        // Absence is no problem in itself: this read and the next return their defaults, and
        // Problems stays empty.
        Assert.Equal("fallback", s.GetString("walkthroughUrl", "fallback"));
        Assert.True(s.GetBool("missing", true));
        Assert.Empty(s.Problems);
    }

    [Fact]
    public void A_burst_of_presses_on_a_store_link_opens_one_browser_a_second()
    {
        var opener = new RecordingAddressOpener();
        var log = new DebugLog();
        // The lambda captures this variable, so changing it moves the clock that Links reads.
        double now = 0;
        var links = new Links(opener, log, () => now);
        // The presses fall at 0, 1/60 and so on up to 30/60, half a second in all, and only the
        // first may get through.
        for (int i = 0; i < 31; i++, now += 1.0 / 60) links.Open("https://store.example.com/games/brontle");
        Assert.Single(opener.Opened);
        // Just over a second after the one address opened at time 0, though only 0.51 s after the
        // last press of the burst. The address pressed next is a different one too.
        now = 1.01;
        Assert.True(links.Open("https://store.example.com/games/tarvik"));
        Assert.Equal(2, opener.Opened.Count);
    }

    [Fact]
    public void When_no_browser_takes_an_address_the_player_is_shown_it()
    {
        using var g = TestContent.Game();
        g.Opener.NoBrowser = true;
        g.Load("Menu");
        g.Tap("StartButton");
        g.Tap("ThirdStage");
        g.Tap("Rate");
        g.Step();
        Assert.Equal("No web browser could be opened. The address is https://store.example.com/games/four-walls", g.Host.Notice);
        Assert.Contains(g.Host.DrawList.Items.ToArray(), d => d.Kind == DrawKind.Text && d.Text == g.Host.Notice);
        Assert.Contains(g.Log, l => l.StartsWith("Could not open address 'https://store.example.com/games/four-walls'", StringComparison.Ordinal));
        // Sets an upper limit only: the notice may last any time up to these nine seconds of game
        // time.
        g.StepSeconds(9);
        Assert.Null(g.Host.Notice); // it passes
    }

    /// <summary>
    /// The cases cover a missing letter, a difference in case alone and a misspelling. 'volume'
    /// resembles no known name, so it must be reported without a suggestion.
    /// </summary>
    [Theory]
    [InlineData("adsEnable", "adsEnabled")]
    [InlineData("AdsEnabled", "adsEnabled")]
    [InlineData("rateURL", "rateUrl")]
    [InlineData("scene", "scenes")]
    [InlineData("walktroughUrl", "walkthroughUrl")]
    [InlineData("volume", null)]
    public void An_unknown_setting_is_reported_with_the_nearest_known_name(string name, string? nearest)
    {
        // With two dollar signs only double braces are filled in, so the single ones stay as the
        // JSON object's own.
        var s = Load($$"""{ "{{name}}": true }""");
        var problem = Assert.Single(s.Problems);
        Assert.Contains($"'{name}' is not a setting", problem);
        if (nearest != null) Assert.EndsWith($"(did you mean '{nearest}'?)", problem);
        else Assert.DoesNotContain("did you mean", problem);
        s.Set(name, "x");
        Assert.Equal(2, s.Problems.Count); // and once more for the command line, not again for the file
    }

    [Theory]
    [InlineData("adsEnabled", "maybe", "is not true or false")]
    [InlineData("scenes", "", "the list is empty")]
    public void A_bad_value_on_the_command_line_leaves_the_setting_as_it_was(string key, string value, string why)
    {
        // Both values differ from the defaults passed below, and both settings are checked in each
        // case. A rejected value therefore may neither reset its own setting nor disturb the
        // other.
        var s = Load("""{ "adsEnabled": false, "scenes": ["Menu"] }""");
        s.Set(key, value);
        Assert.Contains(s.Problems, p => p.Contains(why));
        Assert.False(s.GetBool("adsEnabled", true));
        Assert.Equal(new[] { "Menu" }, s.GetList("scenes", new[] { "x" }));
    }

    [Fact]
    public void Settings_problems_are_reported_in_the_log_at_start()
    {
        using var content = new TempContent("""{ "scenes": ["Case"], "adsEnabled": "sometimes", "rateUrl": { "url": "x" } }""")
            .Write("Scenes/Case.json", """{ "objects": [ { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }""");
        using var g = PlatformContent.Game(content.Root);
        // No scene has been loaded, so the report must be in the log as soon as the game is
        // constructed.
        Assert.Contains(g.Log, l => l.Contains("rateUrl"));
    }
}
