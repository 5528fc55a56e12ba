using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Quality;
using Engine.Rendering;
using Engine.UI;
using Game.Kit.Ads;

namespace Bench.Game.Ads;

/// <summary>
/// The adverts' costs: a headless frame of the main menu with its banner up, and with a full-screen advert over it
/// too (both must allocate nothing); the menu's first frame, in which the banner component initialises the service
/// and the loading starts; and the worker thread's part, decoding the house adverts' pictures.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AdvertBench
{
    private HeadlessHost _banner = null!;
    private HeadlessHost _fullScreen = null!;
    private HeadlessHost _fresh = null!;
    private byte[][] _pictures = null!;

    [GlobalSetup]
    public void Setup()
    {
        _banner = Menu();
        _fullScreen = Menu();
        AdvertService ads = _fullScreen.Host.GetSystem<AdvertService>();
        ads.Show();
        _fullScreen.StepSeconds(4f);
        string folder = Path.Combine(AppContext.BaseDirectory, "content", AdvertService.FolderName);
        _pictures = [.. Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];
    }

    /// <summary>A menu frame with the banner up.</summary>
    [Benchmark]
    public void MenuFrameWithBanner() => _banner.Step();

    /// <summary>A menu frame with the banner and a full-screen advert (past its countdown) up.</summary>
    [Benchmark]
    public void MenuFrameWithFullScreenAdvert() => _fullScreen.Step();

    [IterationSetup(Target = nameof(FirstMenuFrame))]
    public void FreshMenu()
    {
        _fresh?.Dispose();
        _fresh = Host();
        _fresh.Scenes.LoadNow("Main Menu");
    }

    /// <summary>The menu's first frame: the first-frame hooks, the banner's initialisation starting the loading.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void FirstMenuFrame() => _fresh.Step();

    /// <summary>The worker's main work: the house adverts' PNG pictures decoded to pixels.</summary>
    [Benchmark]
    public int DecodeHousePictures()
    {
        int bytes = 0;
        foreach (byte[] png in _pictures)
        {
            bytes += PngDecoder.DecodeRgba(png, 2048, out _, out _).Length;
        }
        return bytes;
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Host.AddSystem(new ScreenSystem(new HeadlessScreenBackend()));
        host.Host.GetSystem<PhysicsWorld>();
        host.Host.GetSystem<AudioSystem>();
        host.Host.GetSystem<AnimationSystem>();
        host.Host.GetSystem<UiSystem>();
        host.Host.GetSystem<TextureStore>();
        host.Host.GetSystem<InputSystem>();
        host.Host.GetSystem<ContentSystem>();
        return host;
    }

    private static HeadlessHost Menu()
    {
        HeadlessHost host = Host();
        host.Scenes.LoadNow("Main Menu");
        host.Step();
        AdvertService ads = host.Host.GetSystem<AdvertService>();
        SpinWait.SpinUntil(() => !ads.IsLoading, TimeSpan.FromSeconds(10));
        host.StepSeconds(3f);
        if (ads.BannerShowCount == 0)
        {
            throw new InvalidOperationException("The menu's banner did not show.");
        }
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _banner.Dispose();
        _fullScreen.Dispose();
        _fresh?.Dispose();
    }
}
