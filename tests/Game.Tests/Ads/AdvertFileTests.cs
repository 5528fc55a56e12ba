/*
 * Feeds ads.json settings files and adverts to the advert service and checks what it accepts, what
 * it refuses and the wording of the warning. A test points an AdsHost at a content folder, builds
 * a scene with AdsManager or BannerAds components, and steps frames so that these ask for adverts.
 * Where loading should succeed, the order is one step to start it, WaitForAdverts, then further
 * steps in which adverts are shown. The results are read from the host's collected Warnings and
 * from the service's counters.
 */
using Engine.Diagnostics;
using Game.Ads;

namespace Game.Tests.Ads;

public sealed class AdvertFileTests
{
    [Fact]
    public void The_game_s_settings_and_house_adverts_load_without_a_warning()
    {
        // This is the content folder in the test's own output directory, not an AdvertContent
        // fixture, so a mistake in the game's own advert files fails here.
        using var h = new AdsHost(Path.Combine(AppContext.BaseDirectory, "content"));
        h.Scene(w =>
        {
            var o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>();
        });
        h.Step();
        h.WaitForAdverts();
        h.Step(2);
        Assert.Empty(h.Warnings);
        Assert.Equal(1, h.Ads.FullScreenShowCount);
        Assert.Equal(1, h.Ads.BannerShowCount);
        // The name and the 200 × 100 size pin the content itself: another banner or a resized
        // picture fails here even when the loader works.
        Assert.Equal("banner-wilds", h.Ads.Banner!.Advert.Name);
        Assert.Equal((200, 100), (h.Ads.Banner.Advert.Picture.Width, h.Ads.Banner.Advert.Picture.Height));
    }

    /// <summary>
    /// Each row is a whole settings file and the reason that must follow "ads.json: ". The rules
    /// cover type as well as value: 1234567 is refused because it is a number and not a text, and
    /// "5" because it is a text and not a number. An unknown key is an error too, so a misspelt
    /// setting cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{\"gameId\": \"12", "bad JSON")]
    [InlineData("[1, 2]", "the settings are not a JSON object")]
    [InlineData("{}", "'gameId' is missing")]
    [InlineData("{\"gameId\": 1234567}", "'gameId' must be a text of 1 to 32 decimal digits")]
    [InlineData("{\"gameId\": \"12a4\"}", "'gameId' must be a text of 1 to 32 decimal digits")]
    [InlineData("{\"gameId\": \"\"}", "'gameId' must be a text of 1 to 32 decimal digits")]
    [InlineData("{\"gameId\": \"1234567\", \"readyAfterFrames\": -1}", "'readyAfterFrames' must be a whole number from 0 to 100000")]
    [InlineData("{\"gameId\": \"1234567\", \"readyAfterFrames\": \"5\"}", "'readyAfterFrames' must be a whole number from 0 to 100000")]
    [InlineData("{\"gameId\": \"1234567\", \"testMode\": true}", "unknown key 'testMode'")]
    public void A_malformed_settings_file_logs_one_line_and_shows_no_advert(string json, string reason)
    {
        using var content = new AdvertContent();
        content.WriteSettings(json);
        using var h = new AdsHost(content.Root);
        h.Scene(w => w.CreateObject("Adverts").AddComponent<BannerAds>());
        // There is no wait for adverts, as none can load. The 120 frames give the component time
        // to ask again, so the single warning below also shows that it is not repeated from frame
        // to frame.
        h.Step(120);
        LogEntry line = Assert.Single(h.Warnings);
        Assert.StartsWith("Adverts are off: ", line.Text, StringComparison.Ordinal);
        // Two checks are used so that whatever stands between the opening words and the file name,
        // such as a folder path, is left open.
        Assert.Contains("ads.json: " + reason, line.Text, StringComparison.Ordinal);
        Assert.False(h.Ads.IsInitialized);
        Assert.Equal(0, h.Ads.BannerShowCount);
    }

    /// <summary>
    /// Each row breaks one rule of an advert file. A missing title or text is reported through its
    /// length rule. "/etc/hosts.png" has the right extension and is still refused, because a
    /// picture must be a bare file name in the advert folder. The picture has three separate
    /// failures: absent, no PNG at all, and a PNG that cannot be decoded.
    /// </summary>
    [Theory]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\"", "bad JSON")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\", \"colour\": \"red\"}", "unknown key 'colour'")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": 3}", "'picture' must be a text")]
    [InlineData("{\"text\": \"x\", \"picture\": \"strip.png\"}", "'title' must have 1 to 60 characters")]
    [InlineData("{\"title\": \"T\", \"picture\": \"strip.png\"}", "'text' must have 1 to 200 characters")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"../ads.json\"}", "'picture' must be the name of a .png file in the advert folder")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"/etc/hosts.png\"}", "'picture' must be the name of a .png file in the advert folder")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"gone.png\"}", "its picture gone.png was not found")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"fake.png\"}", "its picture fake.png is not a PNG file")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"cut.png\"}", "its picture is not a PNG image we can read")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\", \"url\": \"file:///etc/passwd\"}", "'url' must be an absolute http or https address")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\", \"url\": \"javascript:alert(1)\"}", "'url' must be an absolute http or https address")]
    [InlineData("{\"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\", \"url\": \"/levels\"}", "'url' must be an absolute http or https address")]
    [InlineData("{\"placement\": \"\", \"title\": \"T\", \"text\": \"x\", \"picture\": \"strip.png\"}", "'placement' must have 1 to 64 characters")]
    public void A_broken_advert_file_is_left_out_with_one_line_and_the_others_still_show(string json, string reason)
    {
        using var content = new AdvertContent();
        File.WriteAllText(Path.Combine(content.Folder, "fake.png"), "not a picture");
        // A PNG starts with an 8-byte signature and a 25-byte header chunk, 33 bytes together, so
        // 40 bytes end 7 bytes into the next chunk. The file passes for a PNG by its start but
        // cannot be decoded, which gives a different message from fake.png.
        File.WriteAllBytes(Path.Combine(content.Folder, "cut.png"), AdvertContent.Png(8, 8)[..40]);
        // The broken file is added to the adverts the fixture already holds. Those must supply the
        // one full-screen advert and the one banner counted at the end.
        content.Advert("broken", json);
        using var h = new AdsHost(content.Root);
        h.Scene(w =>
        {
            var o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>();
        });
        h.Step();
        h.WaitForAdverts();
        h.Step(2);
        LogEntry line = Assert.Single(h.Warnings);
        Assert.StartsWith("Advert broken.json is left out: " + reason, line.Text, StringComparison.Ordinal);
        Assert.Equal(1, h.Ads.FullScreenShowCount);
        Assert.Equal(1, h.Ads.BannerShowCount);
    }

    [Fact]
    public void An_advert_folder_without_adverts_logs_once()
    {
        using var content = new AdvertContent();
        // Only the files in the advert folder go. The folder and the settings stay, so the warning
        // is about missing adverts and not about ads.json.
        foreach (string file in Directory.GetFiles(content.Folder))
        {
            File.Delete(file);
        }
        using var h = new AdsHost(content.Root);
        h.Scene(w => w.CreateObject("Adverts").AddComponent<AdsManager>());
        h.Step();
        h.WaitForAdverts();
        h.Step(60);
        Assert.Equal("Adverts are off: the advert folder " + content.Folder + " holds no advert.", Assert.Single(h.Warnings).Text);
    }

    [Theory]
    [InlineData("7654321")]
    [InlineData("")]
    public void Another_game_identifier_is_refused_with_one_warning(string gameId)
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(w =>
        {
            w.CreateObject("A").AddComponent<BannerAds>().gameId = gameId;
            w.CreateObject("B").AddComponent<BannerAds>().gameId = gameId;
        });
        h.Step(60);
        // Both components asked, hence 2, but the second refusal of the same identifier adds no
        // second warning.
        Assert.Equal(2, h.Ads.InitializeCount);
        Assert.False(h.Ads.IsInitialized);
        // The expected text stops before the closing bracket, so the rest of the message may
        // change without breaking the test.
        Assert.StartsWith($"Adverts: the game identifier '{gameId}' is not this game's ('{AdvertContent.GameId}'",
            Assert.Single(h.Warnings).Text, StringComparison.Ordinal);
    }
}
