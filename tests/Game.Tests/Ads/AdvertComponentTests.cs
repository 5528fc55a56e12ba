/*
 * Tests the two scene components that show adverts: AdsManager for the full-screen advert and
 * BannerAds for the banner. Each checks once per frame whether its placement is ready, shows it
 * once and then stops. The usual path is to build a scene, step once so the components initialise
 * the service, wait in real time for the worker to read the adverts, and step on. Since waiting
 * runs no frames, the tests can count checks exactly and compare the service's show counters.
 */
using System.Numerics;
using Engine.Core;
using Game.Ads;
using Game.Kit.Ads;

namespace Game.Tests.Ads;

public sealed class AdvertComponentTests
{
    /// <summary>
    /// The middle of the 1280 × 720 screen.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640f, 360f);

    [Fact]
    public void A_full_screen_advert_ready_in_the_first_frame_is_shown_in_that_frame_and_the_routine_ends()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        // Initialised by the test, before a component exists, so the advert can be ready ahead of
        // the scene's first frame.
        h.Ads.Initialize(AdvertContent.GameId, true);
        h.WaitForAdverts();
        // The loaded adverts are taken in during a frame, so IsReady needs this step after the
        // wait.
        h.Step();
        Assert.True(h.Ads.IsReady());
        h.Scene(w => w.CreateObject("Adverts").AddComponent<AdsManager>());
        h.Step();
        Assert.Equal(1, h.Ads.FullScreenShowCount);
        Assert.Equal("house", h.Ads.FullScreen!.Advert.Name);
        // Closed again, the advert is ready once more, but the routine that showed it is over.
        h.Headless.StepSeconds(FullScreenAdvert.CloseAfterSeconds + 0.1f);
        h.Ads.FullScreen!.Close();
        // Plenty of frames for a routine that was still running to show the advert again.
        h.Step(120);
        Assert.True(h.Ads.IsReady());
        Assert.Equal(1, h.Ads.FullScreenShowCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_banner_ready_after_100_frames_is_shown_at_the_101st_check_centred_also_at_time_scale_0(float timeScale)
    {
        // The count is in frames, so a time scale of 0 must not hold it up.
        using var content = new AdvertContent(readyAfterFrames: 100);
        using var h = new AdsHost(content.Root);
        h.Host.Time.TimeScale = timeScale;
        h.Scene(w => w.CreateObject("Banner").AddComponent<BannerAds>());
        h.Step();
        h.WaitForAdverts();
        // The step before the wait made check 1, and these make checks 2 to 100. The placement is
        // still not ready, and the next step makes check 101.
        h.Step(99);
        Assert.Equal(0, h.Ads.BannerShowCount);
        Assert.False(h.Ads.IsReady("Banner"));
        h.Step();
        Assert.Equal(1, h.Ads.BannerShowCount);
        Assert.Equal(BannerPosition.Center, h.Ads.BannerPosition);
        // The banner appeared during the last frame, so its place on screen is read after one
        // more.
        h.Step();
        Vector2 centre = h.Ads.Banner!.Rect.ScreenRect.Centre;
        Assert.Equal(ScreenCentre.X, centre.X, 3);
        Assert.Equal(ScreenCentre.Y, centre.Y, 3);
        h.Step(200);
        Assert.Equal(1, h.Ads.BannerShowCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_components_in_one_scene_initialise_twice_and_each_shows_once(bool bannerTestMode)
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        h.Scene(w =>
        {
            SceneObject o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>().TestMode = bannerTestMode;
        });
        h.Step();
        // Both components initialise the service in their first frame, and the second call must
        // not lead to a second showing.
        Assert.Equal(2, h.Ads.InitializeCount);
        h.WaitForAdverts();
        h.Step(300);
        Assert.Equal(1, h.Ads.FullScreenShowCount);
        Assert.Equal(1, h.Ads.BannerShowCount);
        // The full-screen component always asks for test mode, so both adverts are marked whatever the banner asked.
        Assert.True(HasTestMark(h.Ads.Banner!.Object));
        Assert.True(HasTestMark(h.Ads.FullScreen!.Object));
    }

    [Fact]
    public void A_banner_alone_out_of_test_mode_carries_no_test_mark()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        // Set while the scene is built, before the component's first frame, so the component
        // initialises with it.
        h.Scene(w => w.CreateObject("Banner").AddComponent<BannerAds>().TestMode = false);
        h.Step();
        h.WaitForAdverts();
        h.Step(2);
        Assert.Equal(1, h.Ads.BannerShowCount);
        Assert.False(HasTestMark(h.Ads.Banner!.Object));
    }

    [Fact]
    public void A_placement_that_never_becomes_ready_keeps_polling_until_the_scene_ends_and_then_stops()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        // The adverts still load, but the placement does not count as ready while this is off.
        h.Ads.Enabled = false;
        h.Scene(w => w.CreateObject("Banner").AddComponent<BannerAds>());
        h.Step();
        h.WaitForAdverts();
        h.Step(600);
        Assert.Equal(0, h.Ads.BannerShowCount);
        // Still polling: the frame after the placement can be shown, it is.
        h.Ads.Enabled = true;
        h.Step();
        Assert.Equal(1, h.Ads.BannerShowCount);

        h.Ads.Enabled = false;
        // A second banner polls for 60 frames until an empty scene replaces it. Had its routine
        // outlived its scene, enabling the adverts would raise the count to 2.
        h.Scene(w => w.CreateObject("Banner").AddComponent<BannerAds>());
        h.Step(60);
        h.Scene(_ => { });
        h.Ads.Enabled = true;
        h.Step(60);
        Assert.Equal(1, h.Ads.BannerShowCount);
    }

    /// <summary>
    /// The first case lacks the settings file, the second the advert folder. The expected text is
    /// split in two because a path that differs per run can stand between the parts.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Adverts are off:", "ads.json: the settings file was not found.")]
    [InlineData(true, false, "Adverts are off: the advert folder", "was not found.")]
    public void A_missing_settings_file_or_advert_folder_logs_once_and_the_scene_runs(bool settings, bool folder,
        string starts, string ends)
    {
        using var content = new AdvertContent(settings: settings, folder: folder);
        using var h = new AdsHost(content.Root);
        int frames = 0;
        h.Scene(w =>
        {
            SceneObject o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>();
            o.AddComponent<FrameCounter>().Counted = () => frames++;
        });
        h.Step();
        // If initialising did not succeed, waiting would run into the ten-second limit and fail
        // the test.
        if (h.Ads.IsInitialized)
        {
            h.WaitForAdverts();
        }
        h.Step(120);
        // One frame before the wait and 120 after it: the missing content must not stop the scene.
        Assert.Equal(121, frames);
        // Two components ask for adverts, but the problem is reported once.
        Engine.Diagnostics.LogEntry line = Assert.Single(h.Warnings);
        Assert.StartsWith(starts, line.Text, StringComparison.Ordinal);
        Assert.EndsWith(ends, line.Text, StringComparison.Ordinal);
        Assert.Equal(0, h.Ads.FullScreenShowCount + h.Ads.BannerShowCount);
    }

    [Fact]
    public void With_adverts_turned_off_neither_component_shows_anything()
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        // Goes through the stored preference instead of the Enabled property, and before the scene
        // or the test uses the service.
        h.Host.Prefs.SetInt(AdvertService.EnabledKey, 0);
        h.Scene(w =>
        {
            SceneObject o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>();
        });
        h.Step();
        h.WaitForAdverts();
        h.Step(300);
        Assert.Equal(0, h.Ads.FullScreenShowCount + h.Ads.BannerShowCount);
        // The counters could stay 0 with hidden objects around, so the test also checks that
        // neither was created.
        Assert.Null(h.World.FindByName("Full-Screen Advert"));
        Assert.Null(h.World.FindByName("Advert Banner"));
        // Adverts turned off by choice are no problem to report, unlike missing files.
        Assert.Empty(h.Warnings);
    }

    private static bool HasTestMark(SceneObject root) => FindInTree(root, "Test Mark");

    /// <summary>
    /// Searches depth first, starting with the object itself, and stops at the first exact match of
    /// the name.
    /// </summary>
    private static bool FindInTree(SceneObject o, string name)
    {
        if (o.Name == name)
        {
            return true;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            if (FindInTree(o.Transform.GetChild(i).Object, name))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Counts the frames its scene runs.</summary>
    private sealed class FrameCounter : Component
    {
        /// <summary>
        /// Set while the scene is built, before the first frame. Frames run while it is null are
        /// not counted.
        /// </summary>
        public Action? Counted;

        protected override void OnFrame() => Counted?.Invoke();
    }
}
