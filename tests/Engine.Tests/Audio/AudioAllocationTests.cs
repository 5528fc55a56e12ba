/*
 * Checks that mixing twenty looping, spatial sources allocates no memory per frame once the system
 * has warmed up. Frame does the same work in the warm-up and in the measured run, so first-use
 * allocations are over before measuring starts.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Tests.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioAllocationTests
{
    [Fact]
    public void Mixing_playing_sources_allocates_nothing_per_frame_after_warm_up()
    {
        using var s = new AudioScene();
        AudioClip loop = AudioScene.Clip("engine", 1f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 20; i++)
        {
            sources.Add(s.Source(new Vector3(i, 0f, 2f), loop, a =>
            {
                a.Loop = true;
                a.SpatialBlend = 1f;
                a.RollOff = AudioRollOff.Linear;
                a.MaxDistance = 30f;
            }));
        }
        sources.ForEach(x => x.Play());
        s.Host.Step();
        for (int i = 0; i < 600; i++)
        {
            Frame(s, sources, i);
        }

        Assert.Equal(0, Allocations.Least(600, i => Frame(s, sources, i)));
        // Sources that had stopped would make the zero above meaningless, so they must still be
        // playing.
        Assert.True(sources.TrueForAll(x => x.IsPlaying));
    }

    /// <summary>
    /// Moves one source per call, in turn, so that positions keep changing, then calls the audio
    /// system directly, which keeps the rest of a host step out of the measurement.
    /// </summary>
    private static void Frame(AudioScene s, List<AudioSource> sources, int frame)
    {
        sources[frame % sources.Count].Transform.Position = new Vector3(frame % 25, 0f, 3f);
        s.System.OnAfterRoutines();
    }
}
