using Engine.Core;
using Engine.Routines;
using Game.Kit.Ads;

namespace Game.Ads;

/// <summary>
/// Shows one full-screen advert as soon as one is ready after its scene starts. Its first-frame routine
/// initialises the advertising service with the game's identifier in test mode, then checks once per rendered
/// frame (the first check in the same frame, and on while the game is paused) until the advert is ready, shows it
/// and ends. The scene ending ends the polling.
/// </summary>
public sealed class AdsManager : Component
{
    protected override void OnFirstFrame() => StartRoutine(ShowWhenReady());

    private IEnumerator<Wait> ShowWhenReady()
    {
        var ads = Host.GetSystem<AdvertService>();
        ads.Initialize(ads.ConfiguredGameId, true);
        while (!ads.IsReady())
        {
            yield return Wait.Frame;
        }
        ads.Show();
    }
}
