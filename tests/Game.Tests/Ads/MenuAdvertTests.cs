/*
 * Checks the adverts in the game's own main menu, loaded as content through FlowHost: the banner
 * must cover no control on the menu's pages, the full-screen advert must come only after Level 10,
 * and the options switch must be stored. A test loads the menu, usually calls WaitForBanner, and
 * then goes to a page with Open, which drives Qorm_Manager and Qorm_Options directly. Both are
 * looked up in the current world, so Open has to come after the load it is meant for.
 */
using Engine.Core;
using Engine.UI;
using Game.Flow;
using Game.Kit.Ads;
using Game.Tests.Flow;

namespace Game.Tests.Ads;

public sealed class MenuAdvertTests
{
    /// <summary>
    /// The centred 320 × 50 banner on 1280 × 720, reaching to x 800 and y 385.
    /// </summary>
    private static readonly ScreenRect BannerBand = new(480f, 335f, 320f, 50f);

    [Theory]
    [InlineData("main window")]
    [InlineData("level list")]
    [InlineData("options")]
    [InlineData("change name")]
    [InlineData("controls page")]
    [InlineData("look page")]
    [InlineData("about")]
    [InlineData("quit dialog")]
    [InlineData("locked dialog")]
    public void The_menu_banner_is_at_the_centre_and_covers_none_of_the_menu_s_controls(string screen)
    {
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        WaitForBanner(h);
        Open(h, screen);
        // Gives the opened page time to come to rest, since the rectangles are compared where they
        // stand at this moment.
        h.StepSeconds(1.5f);
        Assert.Equal(BannerBand, h.Host.GetSystem<AdvertService>().Banner!.Rect.ScreenRect);
        var controls = new List<UiSelectable>();
        h.World.FindComponents(controls);
        // Hidden controls cannot be covered, and whatever hangs under the banner's own root would
        // overlap the band by its nature, so both are left out.
        List<UiSelectable> shown = controls
            .Where(c => c.IsActiveAndEnabled && c.Object.Transform.Root.Object.Name != "Advert Banner").ToList();
        // A page without an active control would otherwise pass the loop below unchecked.
        Assert.NotEmpty(shown);
        foreach (UiSelectable c in shown)
        {
            ScreenRect r = c.Object.GetComponent<UiRect>()!.ScreenRect;
            // The comparisons are strict, so touching edges are allowed: a control that ends at y
            // 335 passes, and one that ends at y 336 within the band's width fails.
            bool overlaps = r.X < BannerBand.Right && BannerBand.X < r.Right && r.Y < BannerBand.Bottom && BannerBand.Y < r.Bottom;
            Assert.False(overlaps, $"{screen}: '{c.Object.Name}' at {r} lies under the banner");
        }
    }

    /// <summary>
    /// A null row opens the menu as the first scene. Level 9 shows that coming back from just any
    /// level is not enough.
    /// </summary>
    [Theory]
    [InlineData("Level 10", true)]
    [InlineData("Level 9", false)]
    [InlineData(null, false)]
    public void The_menu_shows_a_full_screen_advert_only_to_a_player_back_from_the_chain_s_end(string? from, bool shown)
    {
        using var h = new FlowHost();
        if (from is not null)
        {
            h.LoadContent(from);
            h.Step(5);
        }
        h.LoadContent("Main Menu");
        WaitForBanner(h);
        h.Step(5);
        AdvertService ads = h.Host.GetSystem<AdvertService>();
        Assert.Equal(shown ? 1 : 0, ads.FullScreenShowCount);
        // The banner is shown once in each case, so the full-screen advert comes on top of it and
        // not in its place.
        Assert.Equal(1, ads.BannerShowCount);
    }

    [Fact]
    public void The_options_switch_shows_the_stored_setting_and_turning_it_off_takes_the_banner_down_for_good()
    {
        using var h = new FlowHost();
        h.LoadContent("Main Menu");
        WaitForBanner(h);
        AdvertService ads = h.Host.GetSystem<AdvertService>();
        Open(h, "options");
        // Past the menu's loading overlay, which takes the clicks while it is up.
        h.StepSeconds(2.5f);
        UiToggle toggle = h.World.FindByName("advertsToggle")!.GetComponent<UiToggle>()!;
        Assert.True(toggle.IsOn);
        h.Input.MoveTo(toggle.Object.GetComponent<UiRect>()!.ScreenRect.Centre);
        h.Input.Press(Engine.Input.MouseButton.Left);
        h.Step();
        h.Input.Release(Engine.Input.MouseButton.Left);
        h.Step();
        Assert.False(toggle.IsOn);
        Assert.Null(ads.Banner);
        // The fallback is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, h.Host.Prefs.GetInt(AdvertService.EnabledKey, 1));

        h.LoadContent("Main Menu");
        // WaitForBanner cannot be used here, as it demands a banner. The frames give the menu the
        // chance to show one wrongly.
        h.Step(60);
        // The service belongs to the host and outlives the scene, so the 1 is the banner of the
        // first visit and the second visit added none.
        Assert.Equal(1, ads.BannerShowCount);
        Open(h, "options");
        h.StepSeconds(1f);
        // The load made a new toggle, so it is looked up again. Its state has to come from the
        // stored setting.
        Assert.False(h.World.FindByName("advertsToggle")!.GetComponent<UiToggle>()!.IsOn);
    }

    /// <summary>
    /// "main window" has no case, because the menu already stands there after loading. A misspelt
    /// name would do nothing either, and the test would then check the main window.
    /// </summary>
    private static void Open(FlowHost h, string screen)
    {
        switch (screen)
        {
            case "level list":
                Manager(h).ChangeWindow(1);
                break;
            case "options" or "change name" or "controls page" or "look page":
                Manager(h).ChangeWindow(2);
                Options(h).WndowAnimation(true);
                if (screen == "change name")
                {
                    Options(h).CNAnimationWindow();
                }
                else if (screen != "options")
                {
                    // The page just opened gets a frame before its tab button is looked up and
                    // clicked.
                    h.Step();
                    h.World.FindByName(screen == "controls page" ? "CONTROLS" : "LOOK")!.GetComponent<UiButton>()!.Click();
                }
                break;
            case "about":
                Manager(h).ChangeWindow(3);
                break;
            case "quit dialog":
                Manager(h).ShowDialog(0);
                break;
            case "locked dialog":
                Manager(h).ShowDialog(1);
                break;
        }
    }

    /// <summary>
    /// The first step lets the menu ask for its adverts. The wait then runs no frames, so it relies
    /// on the loading going on by itself, and after 10 s it fails instead of hanging. Being
    /// initialized is not enough while adverts are still loading. The two steps after it let the
    /// banner appear.
    /// </summary>
    private static void WaitForBanner(FlowHost h)
    {
        h.Step();
        AdvertService ads = h.Host.GetSystem<AdvertService>();
        Assert.True(SpinWait.SpinUntil(() => ads.IsInitialized && !ads.IsLoading, TimeSpan.FromSeconds(10)));
        h.Step(2);
        Assert.NotNull(ads.Banner);
    }

    private static Qorm_Manager Manager(FlowHost h) => h.World.FindComponent<Qorm_Manager>()!;

    private static Qorm_Options Options(FlowHost h) => h.World.FindComponent<Qorm_Options>()!;
}
