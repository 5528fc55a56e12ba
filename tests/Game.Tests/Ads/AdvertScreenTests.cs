/*
 * Checks loaded adverts on a 1280 × 720 screen: the full-screen advert's countdown, its hold on
 * time scale, cursor and clicks, and the banner's place, web address and removal. A test loads a
 * scene first, because a scene load takes adverts down, and then initializes the service, waits
 * for the adverts and steps once before showing anything. ShowFullScreen bundles that sequence for
 * the full-screen advert. Clicks go to fixed screen points, so a change of layout means changing
 * those points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Kit.Ads;

namespace Game.Tests.Ads;

public sealed class AdvertScreenTests
{
    // The full-screen advert's card is 880 × 600 at the centre of 1280 × 720: its picture at the top, the close
    // button in its top right corner.
    private static readonly Vector2 Picture = new(640f, 316f);
    /// <summary>
    /// The card spans x 200 to 1080 and y 60 to 660, so this point lies 30 in from its right edge
    /// and 28 below its top.
    /// </summary>
    private static readonly Vector2 CloseButton = new(1050f, 88f);

    [Theory]
    [InlineData("button")]
    [InlineData("Escape")]
    public void The_full_screen_advert_closes_only_after_its_countdown_and_gives_back_time_scale_and_cursor(string how)
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        InputSystem input = h.Host.GetSystem<InputSystem>();
        h.Scene(_ => { });
        // These three values differ from a fresh game's, so giving back the saved state can be
        // told apart from a reset to time scale 1 with a free, visible cursor.
        h.Host.Time.TimeScale = 0.5f;
        input.CursorVisible = false;
        input.CursorLock = CursorLock.Locked;
        ShowFullScreen(h);
        FullScreenAdvert screen = h.Ads.FullScreen!;
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.True(input.CursorVisible);
        Assert.Equal(CursorLock.None, input.CursorLock);

        // Before the countdown is over neither the button nor Escape closes it.
        h.Headless.StepSeconds(FullScreenAdvert.CloseAfterSeconds - 0.5f);
        Assert.False(screen.CanClose);
        Assert.False(screen.CloseButton.Object.ActiveSelf);
        Close(h, how);
        // Same, rather than a check for not null, also rules out that the advert was closed and
        // another one opened in its place.
        Assert.Same(screen, h.Ads.FullScreen);

        // 0.5 s of the countdown was left, so 0.6 s passes its end with a little to spare.
        h.Headless.StepSeconds(0.6f);
        Assert.True(screen.CanClose);
        Assert.True(screen.CloseButton.Object.ActiveSelf);
        Close(h, how);
        Assert.Null(h.Ads.FullScreen);
        Assert.Equal(0.5f, h.Host.Time.TimeScale);
        Assert.False(input.CursorVisible);
        Assert.Equal(CursorLock.Locked, input.CursorLock);
        // The service lets go of the advert at once. The frame gives the removal of its scene
        // object time to take effect before the look-up by name.
        h.Step();
        Assert.Null(h.World.FindByName("Full-Screen Advert"));
    }

    [Fact]
    public void The_countdown_counts_the_seconds_left_in_real_time()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        ShowFullScreen(h);
        UiText countdown = h.World.FindByName("Countdown")!.GetComponent<UiText>()!;
        Assert.Equal("Close in 3", countdown.Text);
        // The advert holds the time scale at 0, so a countdown on game time would stay at 3. The
        // readings agree with rounding up from 3 s: after 1.2 s 1.8 s are left, shown as 2, and
        // after 2.2 s 0.8 s are left, shown as 1.
        h.Headless.StepSeconds(1.2f);
        Assert.Equal("Close in 2", countdown.Text);
        h.Headless.StepSeconds(1f);
        Assert.Equal("Close in 1", countdown.Text);
    }

    [Fact]
    public void The_full_screen_advert_lies_above_the_game_UI_and_takes_its_clicks()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        int clicks = 0;
        h.Scene(w =>
        {
            w.CreateObject("EventSystem").AddComponent<UiEventSystem>();
            SceneObject canvas = w.CreateObject("Menu");
            // A high sort order makes the test stricter: the advert's own canvas has to lie above
            // 100 to take the clicks.
            canvas.AddComponent<UiCanvas>().SortOrder = 100;
            SceneObject button = w.CreateObject("Button", canvas.Transform);
            button.AddComponent<UiRect>().Size = new Vector2(400f, 400f);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>().Clicked.AddListener(() => clicks++);
        });
        // This click proves that the button works without an advert. Otherwise an unchanged count
        // later on would prove nothing.
        h.Click(new Vector2(640f, 360f));
        Assert.Equal(1, clicks);
        ShowFullScreen(h);
        h.Click(new Vector2(640f, 360f));
        h.Click(new Vector2(500f, 600f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicking_an_advert_opens_its_web_address_and_one_without_an_address_opens_nothing()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        ShowFullScreen(h);
        h.Click(Picture);
        Assert.Equal(["https://example.com/wilds"], h.Headless.Opener.Opened);

        // The close button takes clicks only after the countdown, and the full-screen advert has
        // to be gone before a click can reach the banner.
        h.Headless.StepSeconds(FullScreenAdvert.CloseAfterSeconds);
        h.Click(CloseButton);
        h.Ads.ShowBanner("Banner");
        h.Step();
        // No position was set, and the banner then covers the screen's centre, so this click lands
        // on it. The fixture's banner has no address, so the list must still hold just the entry
        // from the first click.
        h.Click(new Vector2(640f, 360f));
        Assert.Single(h.Headless.Opener.Opened);
    }

    [Fact]
    public void A_banner_with_a_web_address_opens_it_when_clicked()
    {
        using var content = new AdvertContent();
        // The advert is written before the host is made, so that loading finds it.
        content.Advert("strip", """{"placement": "Banner", "title": "Ten levels", "text": "Play them all.", "picture": "strip.png", "url": "https://example.com/levels"}""");
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        h.Ads.Initialize(AdvertContent.GameId, false);
        h.WaitForAdverts();
        h.Step();
        h.Ads.ShowBanner("Banner");
        h.Step();
        h.Click(new Vector2(640f, 360f));
        Assert.Equal(["https://example.com/levels"], h.Headless.Opener.Opened);
    }

    /// <summary>
    /// The banner is 320 × 50 on 1280 × 720. Its left edge is (1280 - 320) / 2 = 480 in each row,
    /// and its top is (720 - 50) / 2 = 335 at the centre, 0 at the top and 720 - 50 = 670 at the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Center, 335f)]
    [InlineData(BannerPosition.TopCenter, 0f)]
    [InlineData(BannerPosition.BottomCenter, 670f)]
    public void The_banner_goes_where_it_is_placed_and_moves_with_its_position(BannerPosition position, float top)
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        h.Ads.Initialize(AdvertContent.GameId, true);
        h.WaitForAdverts();
        h.Step();
        // The position is set once before the banner is shown and once after. The centre and
        // bottom rows therefore prove that a banner already on screen moves.
        h.Ads.SetBannerPosition(BannerPosition.TopCenter);
        h.Ads.ShowBanner("Banner");
        h.Ads.SetBannerPosition(position);
        h.Step();
        ScreenRect rect = h.Ads.Banner!.Rect.ScreenRect;
        Assert.Equal(new ScreenRect(480f, top, 320f, 50f), rect);
    }

    [Fact]
    public void A_scene_load_takes_the_adverts_down_and_gives_the_time_scale_back()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        ShowFullScreen(h);
        h.Ads.ShowBanner("Banner");
        h.Step();
        // The second load happens with both adverts up. If the time scale were not given back, the
        // new scene would start frozen at 0.
        h.Scene(_ => { });
        Assert.Null(h.Ads.FullScreen);
        Assert.Null(h.Ads.Banner);
        Assert.Equal(1f, h.Host.Time.TimeScale);
    }

    [Fact]
    public void Turning_adverts_off_takes_the_banner_down()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(_ => { });
        h.Ads.Initialize(AdvertContent.GameId, true);
        h.WaitForAdverts();
        h.Step();
        h.Ads.ShowBanner("Banner");
        h.Step();
        h.Ads.Enabled = false;
        h.Step();
        Assert.Null(h.Ads.Banner);
        // The fallback is 1, so reading 0 proves that the setting was written and not merely
        // missing.
        Assert.Equal(0, h.Host.Prefs.GetInt(AdvertService.EnabledKey, 1));
    }

    /// <summary>
    /// Needs a loaded scene. Show puts the advert up within the call, so the check right after it
    /// fails here and not as a null reference in the caller. The last step gives the new UI a frame
    /// before a test clicks on it or reads its texts.
    /// </summary>
    private static void ShowFullScreen(AdsHost h)
    {
        h.Ads.Initialize(AdvertContent.GameId, true);
        h.WaitForAdverts();
        h.Step();
        h.Ads.Show();
        Assert.NotNull(h.Ads.FullScreen);
        h.Step();
    }

    /// <summary>
    /// Any value other than "button" means Escape. The key is released again, with a frame for each
    /// change, so that a second call in the same test is a new press and not a key still held.
    /// </summary>
    private static void Close(AdsHost h, string how)
    {
        if (how == "button")
        {
            h.Click(CloseButton);
            return;
        }
        h.Input.Press(Key.Escape);
        h.Step();
        h.Input.Release(Key.Escape);
        h.Step();
    }
}
