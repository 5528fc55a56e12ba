using Engine.Core;
using Engine.Routines;
using Game.Kit.Ads;

namespace Game.Ads;

/// <summary>
/// Shows one banner in the centre of the screen. Its first-frame routine initialises the advertising service with
/// <see cref="gameId"/> and <see cref="TestMode"/>, checks once per rendered frame (the first check in the same
/// frame, and on while the game is paused) until <see cref="placementId"/> is ready, then centres the banner,
/// shows it and ends. The scene ending ends the polling.
/// </summary>
public sealed class BannerAds : Component
{
    /// <summary>The game's identifier at the service; none (the default) is the one of the advert settings.</summary>
    public string? gameId;

    /// <summary>The banner placement.</summary>
    public string placementId = "Banner";

    /// <summary>Initialise the service in test mode.</summary>
    public bool TestMode = true;

    protected override void OnFirstFrame() => StartRoutine(ShowWhenReady());

    private IEnumerator<Wait> ShowWhenReady()
    {
        var ads = Host.GetSystem<AdvertService>();
        ads.Initialize(gameId ?? ads.ConfiguredGameId, TestMode);
        while (!ads.IsReady(placementId))
        {
            yield return Wait.Frame;
        }
        ads.SetBannerPosition(BannerPosition.Center);
        ads.ShowBanner(placementId);
    }
}
