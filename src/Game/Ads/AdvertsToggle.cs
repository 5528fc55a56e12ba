using Engine.Core;
using Engine.UI;
using Game.Kit.Ads;

namespace Game.Ads;

/// <summary>
/// The options window's adverts switch: shows the stored adverts setting on its toggle when it is created, and
/// stores the player's choice at once (off takes a banner down; on lets the adverts of later checks show).
/// </summary>
public sealed class AdvertsToggle : Component
{
    /// <summary>The toggle that shows the setting; its value-changed event calls <see cref="SetAdverts"/>.</summary>
    public UiToggle? Toggle;

    /// <summary>Stores whether adverts are shown.</summary>
    public void SetAdverts(bool on) => Host.GetSystem<AdvertService>().Enabled = on;

    protected override void OnCreate() => Toggle?.SetIsOnWithoutNotify(Host.GetSystem<AdvertService>().Enabled);
}
