/*
 * Checks that 600 steady frames allocate no managed memory, once while both advert components are
 * still polling and once with both adverts on screen.
 */
using Game.Ads;
using Game.Kit.Ads;

namespace Game.Tests.Ads;

public sealed class AdvertAllocationTests
{
    [Theory]
    [InlineData("polling")]
    [InlineData("shown")]
    public void Steady_frames_allocate_nothing_while_the_components_poll_or_the_adverts_are_up(string state)
    {
        using var content = new AdvertContent();
        using var h = new AdsHost(content.Root);
        // Turned off, the adverts load but do not become ready, which keeps the components
        // polling.
        h.Ads.Enabled = state != "polling";
        h.Scene(w =>
        {
            var o = w.CreateObject("Adverts");
            o.AddComponent<AdsManager>();
            o.AddComponent<BannerAds>();
        });
        h.Step();
        h.WaitForAdverts();
        // Past the countdown, so the close button shows and the frame is steady.
        h.Headless.StepSeconds(FullScreenAdvert.CloseAfterSeconds + 1f);
        Assert.Equal(state == "shown", h.Ads.FullScreen is not null && h.Ads.Banner is not null);
        // Loading and showing must be over by now, or their one-time allocations would count. The
        // counter covers this thread alone, not the worker.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(600);
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(grown == 0, $"{grown} bytes allocated over 600 frames");
    }
}
