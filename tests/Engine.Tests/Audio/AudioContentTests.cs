/*
 * Checks that scene files can name sounds and animation controllers, and that the loaded
 * components receive them. The constructor builds a temporary content folder, each test writes its
 * one component into the Speaker scene with Write, and then a headless host loads that scene from
 * the folder. xUnit makes a new instance for each test, so the folder is created before and
 * deleted after every one of them.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioContentTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "audio-content-" + Guid.NewGuid().ToString("N"));

    public AudioContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "sounds"));
        // The copy gets a new name, so finding the clip as "click" shows that the name comes from
        // the file in this folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "sounds", "ui-click.wav"), Path.Combine(_root, "sounds", "click.wav"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{"scenes": ["Speaker"]}""");
    }

    [Fact]
    public void A_scene_names_its_clips_and_they_play_on_creation()
    {
        Write("""{"type": "AudioSource", "fields": {"Clip": {"clip": "click"}, "Volume": 0.5, "SpatialBlend": 1, "RollOff": "Linear", "MaxDistance": 10}}""");
        using var h = new HeadlessHost(contentRoot: _root);
        AudioSystem audio = h.Host.GetSystem<AudioSystem>();
        h.Scenes.LoadNow("Speaker");

        AudioSource source = h.World.FindByName("Speaker")!.GetComponent<AudioSource>()!;
        Assert.Same(audio.Clips.Get("click"), source.Clip);
        // Nothing here calls Play, and the scene leaves PlayOnCreation at its default, so the
        // single record comes from creating the source.
        AudioPlayRecord play = Assert.Single(((HeadlessAudioBackend)audio.Backend).Plays);
        Assert.Equal("click", play.Clip.Name);
        // The scene holds no camera to act as listener, so the full spatial blend leaves the
        // volume at the 0.5 from the file.
        Assert.Equal(0.5f, play.Volume, 5);
        Assert.False(h.Log.Any(LogLevel.Error));
    }

    [Fact]
    public void A_scene_that_names_a_missing_clip_is_refused_with_an_error()
    {
        Write("""{"type": "AudioSource", "fields": {"Clip": {"clip": "nothing-here"}}}""");
        using var h = new HeadlessHost(contentRoot: _root);
        h.Host.GetSystem<AudioSystem>();
        h.Scenes.LoadNow("Speaker");
        // One unresolved clip name refuses the scene's object altogether, instead of creating it
        // with an empty Clip field.
        Assert.Null(h.World.FindByName("Speaker"));
        Assert.Contains(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("nothing-here", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_sets_a_controller_by_name_and_its_update_mode()
    {
        Directory.CreateDirectory(Path.Combine(_root, "animation"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "animation", "page.controller.json"), Path.Combine(_root, "animation", "page.controller.json"));
        foreach (string clip in new[] { "page-hidden", "page-show", "page-hide" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "animation", clip + ".clip.json"), Path.Combine(_root, "animation", clip + ".clip.json"));
        }
        Write("""{"type": "AnimationController", "fields": {"ControllerName": "page", "UpdateMode": "RealTime"}}""");
        using var h = new HeadlessHost(contentRoot: _root);
        h.Host.GetSystem<AudioSystem>();
        h.Scenes.LoadNow("Speaker");
        AnimationController c = h.World.FindByName("Speaker")!.GetComponent<AnimationController>()!;
        Assert.Equal(AnimationUpdateMode.RealTime, c.UpdateMode);
        // Game time stands still from here, so the state's progress can come only from the real
        // clock that UpdateMode selects.
        h.Host.Time.TimeScale = 0f;
        c.SetBool("show", true);
        h.Step(2);
        Assert.Equal("Show", c.GetCurrentState().Name);
        Assert.True(c.GetCurrentState().NormalizedTime > 0f);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The component text is pasted into the JSON unchecked, so it must be a complete component
    /// object. The file name has to match the scene listed in build.json.
    /// </summary>
    private void Write(string component) => File.WriteAllText(
        Path.Combine(_root, "scenes", "Speaker.json"),
        "{\"objects\": [{\"id\": \"s\", \"name\": \"Speaker\", \"components\": [" + component + "]}]}");
}
