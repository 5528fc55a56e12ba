namespace Game.Kit.Ads;

/// <summary>Where the advertising service draws a banner.</summary>
public enum BannerPosition
{
    Center,
    TopCenter,
    BottomCenter,
}
