/*
 * Checks volume, pan, timing and lifetime of audio sources without a sound device. Each scene test
 * plays a source in an AudioScene and reads the backend's Plays list, which keeps the values at
 * the moment of starting, or the matching voice, which follows later changes once the host has
 * stepped. Sounds end by stepping the host's clock, so no test waits in real time. The last test
 * calls the roll-off function directly.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    [Fact]
    public void The_headless_backend_records_a_play_with_the_volume_and_pitch_that_were_set()
    {
        using var s = new AudioScene();
        AudioClip taunt = AudioScene.Clip("taunt", 1f);
        AudioSource source = s.Source(Vector3.Zero, taunt);
        // Stepping first moves the clocks on, so the time checks below compare against something
        // other than the start of the run.
        s.Host.Step(3);
        source.Volume = 0.6f;
        source.Pitch = 0.94f;
        source.Play();

        AudioPlayRecord play = Assert.Single(s.Backend.Plays);
        Assert.Same(taunt, play.Clip);
        Assert.Equal(0.6f, play.Volume, 5);
        Assert.Equal(0.94f, play.Pitch, 5);
        Assert.Equal(0f, play.Pan);
        Assert.False(play.Loop);
        Assert.Equal(s.Host.Host.Time.RealNowPrecise, play.RealTime);
        Assert.Equal(s.Host.Host.Time.NowPrecise, play.GameTime);
    }

    /// <summary>
    /// The expected gain is (max - distance) / (max - min), held between 0 and 1. With a maximum of
    /// 10 and the source's default minimum of 1, a distance of 3.25 gives 6.75 / 9 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3.25f, 0.75f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(7.75f, 0.25f)]
    [InlineData(10f, 0f)]
    [InlineData(14f, 0f)]
    public void Positional_volume_falls_linearly_to_zero_at_the_maximum_distance(float distance, float expected)
    {
        using var s = new AudioScene();
        AudioSource source = s.Source(Vector3.Zero, AudioScene.Clip("step", 5f), x =>
        {
            x.SpatialBlend = 1f;
            x.RollOff = AudioRollOff.Linear;
            x.MaxDistance = 10f;
            x.Volume = 0.8f;
        });
        source.Play();
        HeadlessVoice voice = s.Voice(s.Backend.Plays[0]);
        Assert.Equal(0.8f, voice.Volume, 5);

        // The source moves while its voice is already playing, so the step must mix the running
        // voice again. At 3.25 the result is 0.8 × 0.75 = 0.6.
        source.Transform.Position = new Vector3(0f, 0f, distance);
        s.Host.Step();
        Assert.Equal(0.8f * expected, voice.Volume, 4);
    }

    /// <summary>
    /// Pan is the sideways part of the unit direction to the source: for (2, 2) it is 2 / 2.828 =
    /// 0.7071. A source straight ahead gives 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 1f)]
    [InlineData(-3f, 0f, -1f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(2f, 2f, 0.70710677f)]
    public void Pan_follows_the_listeners_right_and_the_spatial_blend(float x, float z, float expected)
    {
        using var s = new AudioScene();
        AudioSource source = s.Source(new Vector3(x, 0f, z), AudioScene.Clip("step", 5f), a => a.SpatialBlend = 1f);
        source.Play();
        Assert.Equal(expected, s.Backend.Plays[0].Pan, 4);

        // Pan scales with the blend, so the last case drops from 0.7071 to 0.3536 on the voice
        // that is already playing.
        source.SpatialBlend = 0.5f;
        s.Host.Step();
        Assert.Equal(expected * 0.5f, s.Voice(s.Backend.Plays[0]).Pan, 4);

        // Half a turn about the vertical axis swaps the listener's left and right, so the same
        // position now pans with the opposite sign.
        s.Listener!.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Host.Step();
        Assert.Equal(-expected * 0.5f, s.Voice(s.Backend.Plays[0]).Pan, 4);
    }

    [Fact]
    public void The_spatial_blend_mixes_the_flat_and_the_positional_volume()
    {
        using var s = new AudioScene();
        // At 20 the source is beyond its maximum distance and the positional gain is 0. What
        // remains is the flat share: 0.75 × 1 + 0.25 × 0 = 0.75.
        AudioSource source = s.Source(new Vector3(0f, 0f, 20f), AudioScene.Clip("hum", 5f), a =>
        {
            a.SpatialBlend = 0.25f;
            a.RollOff = AudioRollOff.Linear;
            a.MaxDistance = 10f;
        });
        source.Play();
        Assert.Equal(0.75f, s.Backend.Plays[0].Volume, 5);
    }

    [Fact]
    public void The_master_volume_scales_every_sound_and_reads_back_clamped()
    {
        using var s = new AudioScene();
        AudioSource source = s.Source(Vector3.Zero, AudioScene.Clip("music", 5f), a => a.Volume = 0.5f);
        s.System.MasterVolume = 0.5f;
        source.Play();
        Assert.Equal(0.25f, s.Backend.Plays[0].Volume, 5);

        // The value is clamped to 1 when read back, and the running voice picks it up at the next
        // step: 0.5 × 1 = 0.5.
        s.System.MasterVolume = 2f;
        Assert.Equal(1f, s.System.MasterVolume);
        s.Host.Step();
        Assert.Equal(0.5f, s.Voice(s.Backend.Plays[0]).Volume, 5);
        s.System.MasterVolume = -1f;
        Assert.Equal(0f, s.System.MasterVolume);
    }

    /// <summary>
    /// A 1-second clip lasts 1 / pitch seconds: 0.5 at pitch 2 and 2 at pitch 0.5. The two times in
    /// each case lie 0.05 seconds before and after that end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.95f, 1.05f)]
    [InlineData(2f, 0.45f, 0.55f)]
    [InlineData(0.5f, 1.95f, 2.05f)]
    public void A_sound_plays_for_its_length_over_its_pitch_on_the_real_clock_whatever_the_time_scale(float pitch, float stillPlaying, float over)
    {
        using var s = new AudioScene();
        AudioSource source = s.Source(Vector3.Zero, AudioScene.Clip("line", 1f), a => a.Pitch = pitch);
        // This freezes game time, so a sound timed by the game clock would never finish.
        s.Host.Host.Time.TimeScale = 0f;
        source.Play();
        Assert.True(source.IsPlaying);
        s.Host.StepSeconds(stillPlaying);
        Assert.True(source.IsPlaying);
        Assert.False(s.Voice(s.Backend.Plays[0]).Stopped);
        // Only the difference is stepped, because the clock already stands at the first time.
        s.Host.StepSeconds(over - stillPlaying);
        Assert.False(source.IsPlaying);
        Assert.True(s.Voice(s.Backend.Plays[0]).Stopped);
        Assert.Equal(0, s.System.VoiceCount);
    }

    [Fact]
    public void Play_restarts_the_source_and_a_one_shot_overlaps_it()
    {
        using var s = new AudioScene();
        AudioClip own = AudioScene.Clip("door", 2f);
        AudioClip hit = AudioScene.Clip("hit", 1f);
        AudioSource source = s.Source(Vector3.Zero, own);
        source.Play();
        s.Host.StepSeconds(0.5f);
        // The one-shot takes its own clip and volume factor. It must neither replace the source's
        // clip nor stop the voice already playing.
        source.PlayOneShot(hit, 0.5f);
        Assert.Same(own, source.Clip);
        Assert.Equal(2, s.Backend.PlayingCount);
        Assert.Equal(0.5f, s.Backend.Plays[1].Volume, 5);

        // Play replaces just the source's own voice. Record 0 is the first play, 1 the one-shot
        // that carries on, and 2 the restart.
        source.Play();
        Assert.True(s.Voice(s.Backend.Plays[0]).Stopped);
        Assert.False(s.Voice(s.Backend.Plays[1]).Stopped);
        Assert.False(s.Voice(s.Backend.Plays[2]).Stopped);

        source.PlayOneShot(hit);
        // Unlike Play, Stop also ends the one-shots started from this source.
        source.Stop();
        Assert.Equal(0, s.Backend.PlayingCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_disabling_stops_it()
    {
        using var s = new AudioScene();
        AudioSource source = s.Source(Vector3.Zero, AudioScene.Clip("wind", 0.5f), a => a.Loop = true);
        source.Play();
        // Three seconds is six times the clip's length, so without looping the source would long
        // be finished.
        s.Host.StepSeconds(3f);
        Assert.True(source.IsPlaying);
        Assert.True(s.Backend.Plays[0].Loop);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Assert.True(s.Voice(s.Backend.Plays[0]).Stopped);
        // Play on a disabled source starts nothing, so the record count stays at one.
        source.Play();
        Assert.Single(s.Backend.Plays);
    }

    [Fact]
    public void Play_on_creation_starts_the_clip_when_the_source_is_enabled()
    {
        using var s = new AudioScene();
        AudioClip music = AudioScene.Clip("music", 1f);
        AudioSource source = s.Source(Vector3.Zero, music, a => a.PlayOnCreation = true);
        Assert.True(source.IsPlaying);
        // The first play has run out by now, so the second record comes from enabling the source
        // again.
        s.Host.StepSeconds(2f);
        source.Enabled = false;
        source.Enabled = true;
        Assert.Equal(2, s.Backend.Plays.Count);
        Assert.All(s.Backend.Plays, p => Assert.Same(music, p.Clip));
    }

    [Fact]
    public void A_clip_played_at_a_point_uses_a_temporary_source_that_removes_itself()
    {
        using var s = new AudioScene();
        // The point lies straight to the listener's right, so the pan of 1 shows that the
        // temporary source is fully spatial. The clip lasts 0.2 seconds: its object is alive at
        // 0.1 and gone by 0.3.
        AudioSource? temp = s.System.PlayClipAtPoint(AudioScene.Clip("click", 0.2f), new Vector3(4f, 0f, 0f), 0.9f);
        Assert.NotNull(temp);
        Assert.Equal(1f, s.Backend.Plays[0].Pan, 4);
        Assert.Equal("One shot audio", temp.Object.Name);
        s.Host.StepSeconds(0.1f);
        Assert.True(temp.Object.IsAlive);
        s.Host.StepSeconds(0.2f);
        Assert.False(temp.Object.IsAlive);
        Assert.Null(s.System.PlayClipAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void Without_a_listener_sounds_play_flat()
    {
        using var s = new AudioScene(withListener: false);
        // With a listener at the origin, a distance of 50 against a maximum of 10 would silence
        // this source.
        AudioSource source = s.Source(new Vector3(50f, 0f, 0f), AudioScene.Clip("far", 1f), a =>
        {
            a.SpatialBlend = 1f;
            a.RollOff = AudioRollOff.Linear;
            a.MaxDistance = 10f;
        });
        source.Play();
        Assert.Equal(1f, s.Backend.Plays[0].Volume);
        Assert.Equal(0f, s.Backend.Plays[0].Pan);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_after_one_warning_and_sounds_are_still_timed()
    {
        using var s = new AudioScene();
        // Both calls below find the backend not ready. They share one warning and leave no play
        // record, yet the source counts as playing until the clip's 1 second has passed.
        s.Backend.IsReady = false;
        AudioSource source = s.Source(Vector3.Zero, AudioScene.Clip("line", 1f));
        source.Play();
        source.PlayOneShot(source.Clip);
        Assert.Empty(s.Backend.Plays);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, s.Host.Log.Count(LogLevel.Warning));
        s.Host.StepSeconds(1.1f);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Linear gain at 6 between 2 and 10 is (10 - 6) / (10 - 2) = 0.5. Logarithmic gain is min /
    /// distance, so 1 / 4 = 0.25. It stops falling at the maximum, so 1000 counts as 500 and gives
    /// 0.002.
    /// </summary>
    [Theory]
    [InlineData(AudioRollOff.Linear, 0.5f, 1f, 10f, 1f)]
    [InlineData(AudioRollOff.Linear, 20f, 1f, 10f, 0f)]
    [InlineData(AudioRollOff.Linear, 6f, 2f, 10f, 0.5f)]
    [InlineData(AudioRollOff.Logarithmic, 1f, 1f, 500f, 1f)]
    [InlineData(AudioRollOff.Logarithmic, 4f, 1f, 500f, 0.25f)]
    [InlineData(AudioRollOff.Logarithmic, 1000f, 1f, 500f, 0.002f)]
    public void Roll_off_gain_by_distance(AudioRollOff rollOff, float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioMixing.RollOffGain(distance, min, max, rollOff), 5);
}
