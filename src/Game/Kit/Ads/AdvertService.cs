using System.Collections.Concurrent;
using Engine.Hosting;

namespace Game.Kit.Ads;

/// <summary>
/// The game's own advertising service, offline: it serves the house adverts of <c>content/adverts/</c>. The first
/// initialisation with this game's identifier starts loading them on a worker thread, which holds up no frame; each
/// placement becomes ready once an advert of it has loaded (and the settings' fill delay in frames has passed).
/// Further initialisations are allowed and only add test mode. A missing or malformed settings file or advert
/// folder gives one log line and no adverts; the game goes on. The stored setting <see cref="EnabledKey"/> turns
/// adverts off: then nothing is ready and nothing shows.
/// </summary>
public sealed class AdvertService : EngineSystem
{
    /// <summary>The placement of full-screen adverts; an advert file without a placement serves it.</summary>
    public const string DefaultPlacement = "Fullscreen";

    /// <summary>The preferences key of the adverts setting: 1 (or missing) shows adverts, 0 turns them off.</summary>
    public const string EnabledKey = "adverts.enabled";

    /// <summary>The folder of the house adverts, in the content folder.</summary>
    public const string FolderName = "adverts";

    private readonly ConcurrentQueue<AdvertArrival> _arrivals = new();
    private readonly Dictionary<string, List<Advert>> _byPlacement = new(StringComparer.Ordinal);
    private Task? _loading;
    private bool _settingsRead;
    private AdvertSettings? _settings;
    private bool _refusedIdLogged;
    private long _initialisedAtFrame = -1;
    private volatile bool _shuttingDown;

    /// <summary>The settings of <c>content/ads.json</c>, read at the first use; null when missing or malformed.</summary>
    public AdvertSettings? Settings
    {
        get
        {
            if (!_settingsRead)
            {
                _settingsRead = true;
                string path = Path.Combine(Host.Options.ContentRoot, AdvertSettings.FileName);
                _settings = AdvertSettings.Read(path, out string? problem);
                if (problem is not null)
                {
                    Host.Log.Warning($"Adverts are off: {path}: {problem}.");
                }
            }
            return _settings;
        }
    }

    /// <summary>This game's identifier at the service, from the settings; null when they are missing or malformed.</summary>
    public string? ConfiguredGameId => Settings?.GameId;

    /// <summary>True once an initialisation with this game's identifier has started the loading.</summary>
    public bool IsInitialized => _initialisedAtFrame >= 0;

    /// <summary>Set when any initialisation asked for test mode: every advert then carries a "TEST" mark.</summary>
    public bool TestMode { get; private set; }

    /// <summary>How many times the service was initialised, accepted or not.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>True while the worker thread is still reading adverts.</summary>
    public bool IsLoading => _loading is { IsCompleted: false };

    /// <summary>The stored adverts setting. Turning it off takes a banner down.</summary>
    public bool Enabled
    {
        get => Host.Prefs.GetInt(EnabledKey, 1) != 0;
        set
        {
            Host.Prefs.SetInt(EnabledKey, value ? 1 : 0);
            if (!value)
            {
                Banner?.Hide();
            }
        }
    }

    /// <summary>Where the next banner goes, and where the one shown moves to.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.Center;

    /// <summary>The full-screen advert up at the moment, or none.</summary>
    internal FullScreenAdvert? FullScreen { get; private set; }

    /// <summary>The banner up at the moment, or none.</summary>
    internal BannerAdvert? Banner { get; private set; }

    /// <summary>Full-screen adverts shown so far.</summary>
    public int FullScreenShowCount { get; private set; }

    /// <summary>Banners shown so far.</summary>
    public int BannerShowCount { get; private set; }

    /// <summary>
    /// Starts the service for the game <paramref name="gameId"/>. The first call with this game's identifier
    /// starts loading; every call with <paramref name="testMode"/> set turns test mode on. Another identifier, or
    /// none, is refused with one warning (none at all when the settings themselves are missing, already logged).
    /// </summary>
    public void Initialize(string? gameId, bool testMode)
    {
        InitializeCount++;
        TestMode |= testMode;
        if (IsInitialized)
        {
            return;
        }
        if (Settings is not { } settings)
        {
            return;
        }
        if (gameId != settings.GameId)
        {
            if (!_refusedIdLogged)
            {
                _refusedIdLogged = true;
                Host.Log.Warning($"Adverts: the game identifier '{gameId}' is not this game's ('{settings.GameId}' in {AdvertSettings.FileName}); no adverts from it.");
            }
            return;
        }
        _initialisedAtFrame = Host.Time.Frame;
        string folder = Path.Combine(Host.Options.ContentRoot, FolderName);
        _loading = Task.Run(() => AdvertFolder.LoadAll(folder, _arrivals, () => _shuttingDown));
    }

    /// <summary>True once a full-screen advert can be shown (not while one is up).</summary>
    public bool IsReady() => FullScreen is null && IsReady(DefaultPlacement);

    /// <summary>True once the placement has an advert to show.</summary>
    public bool IsReady(string placementId) =>
        IsInitialized && Enabled
        && Host.Time.Frame - _initialisedAtFrame >= _settings!.ReadyAfterFrames
        && _byPlacement.TryGetValue(placementId, out List<Advert>? adverts) && adverts.Count > 0;

    /// <summary>Puts up a full-screen advert when one is ready; otherwise nothing happens.</summary>
    public void Show()
    {
        if (!IsReady())
        {
            return;
        }
        FullScreen = FullScreenAdvert.Open(this, Pick(DefaultPlacement), TestMode);
        FullScreenShowCount++;
    }

    /// <summary>Sets where banners go; a banner up at the moment moves there.</summary>
    public void SetBannerPosition(BannerPosition position)
    {
        BannerPosition = position;
        Banner?.Place(position);
    }

    /// <summary>Puts up a banner of the placement when it is ready, in place of one up already.</summary>
    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId))
        {
            return;
        }
        Banner?.Hide();
        Banner = BannerAdvert.Open(this, Pick(placementId), BannerPosition, TestMode);
        BannerShowCount++;
    }

    internal void FullScreenClosed(FullScreenAdvert advert)
    {
        if (ReferenceEquals(FullScreen, advert))
        {
            FullScreen = null;
        }
    }

    internal void BannerGone(BannerAdvert banner)
    {
        if (ReferenceEquals(Banner, banner))
        {
            Banner = null;
        }
    }

    /// <summary>Takes in what the worker thread has loaded since the last frame.</summary>
    protected override void OnFrameStart()
    {
        while (_arrivals.TryDequeue(out AdvertArrival arrival))
        {
            if (arrival.Problem is { } problem)
            {
                Host.Log.Warning(problem);
            }
            if (arrival.Advert is { } advert)
            {
                if (!_byPlacement.TryGetValue(advert.Placement, out List<Advert>? adverts))
                {
                    _byPlacement[advert.Placement] = adverts = [];
                }
                adverts.Add(advert);
            }
        }
    }

    protected override void OnShutdown() => _shuttingDown = true;

    private Advert Pick(string placementId)
    {
        List<Advert> adverts = _byPlacement[placementId];
        return adverts[Host.Random.Range(0, adverts.Count)];
    }
}
