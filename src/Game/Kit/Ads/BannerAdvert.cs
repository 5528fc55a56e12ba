using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Kit.Ads;

/// <summary>
/// A banner on the screen: a 320 × 50 strip (canvas units) with the advert's picture, title and line of text,
/// drawn above the game's canvases. It belongs to the scene it was shown in, so a scene load takes it down. A
/// click opens the advert's web address, when it has one, through the engine's checked opener.
/// </summary>
internal sealed class BannerAdvert : Component
{
    /// <summary>Above the game's canvases, below a full-screen advert.</summary>
    public const int SortOrder = 1000;

    public static readonly Vector2 Size = new(320f, 50f);

    private AdvertService _service = null!;

    /// <summary>The advert on screen.</summary>
    public Advert Advert { get; private set; } = null!;

    /// <summary>The banner's rectangle.</summary>
    public UiRect Rect { get; private set; } = null!;

    /// <summary>Builds the banner in the active scene at <paramref name="position"/>.</summary>
    public static BannerAdvert Open(AdvertService service, Advert advert, BannerPosition position, bool testMode)
    {
        World world = service.Host.World;
        world.BeginBuild();
        SceneObject root = world.CreateObject("Advert Banner");
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;
        var banner = root.AddComponent<BannerAdvert>();
        banner._service = service;
        banner.Advert = advert;
        SceneObject strip = AdvertUi.Node(world, "Strip", root, Size, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        banner.Rect = strip.GetComponent<UiRect>()!;
        banner.Place(position);
        AdvertUi.Image(strip, new Vector4(0.96f, 0.95f, 0.9f, 1f));
        if (advert.Url is { } url)
        {
            // Only a banner that leads somewhere needs the pointer; one that does not leaves a scene without its
            // own event system as unresponsive to clicks as it was.
            root.AddComponent<UiEventSystem>();
            AdvertUi.Button(strip, () => banner.Host.App.OpenUrl(url));
        }
        AdvertUi.Image(AdvertUi.Node(world, "Picture", strip, new Vector2(100f, 50f), Vector2.Zero, Vector2.Zero, Vector2.Zero),
            Vector4.One, advert.Picture, raycast: false);
        AdvertUi.Text(AdvertUi.Node(world, "Title", strip, new Vector2(206f, 24f), new Vector2(108f, 3f), Vector2.Zero, Vector2.Zero),
            advert.Title, 16f, new Vector4(0.1f, 0.12f, 0.16f, 1f), TextAlignment.Left, wrap: false);
        AdvertUi.Text(AdvertUi.Node(world, "Text", strip, new Vector2(206f, 22f), new Vector2(108f, 26f), Vector2.Zero, Vector2.Zero),
            advert.Text, 12f, new Vector4(0.25f, 0.28f, 0.33f, 1f), TextAlignment.Left, wrap: false);
        if (testMode)
        {
            AdvertUi.TestMark(world, strip, new Vector2(40f, 16f), Vector2.Zero, new Vector2(1f, 0f), 11f);
        }
        world.EndBuild();
        return banner;
    }

    /// <summary>Moves the banner to <paramref name="position"/>.</summary>
    public void Place(BannerPosition position)
    {
        Vector2 anchor = position switch
        {
            BannerPosition.TopCenter => new Vector2(0.5f, 0f),
            BannerPosition.BottomCenter => new Vector2(0.5f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        Rect.AnchorMin = anchor;
        Rect.AnchorMax = anchor;
        Rect.Pivot = anchor;
    }

    /// <summary>Takes the banner down.</summary>
    public void Hide() => Object.Destroy();

    protected override void OnDestroy() => _service.BannerGone(this);
}
