/*
 * Checks which sounds doors, teleporters, player hits and sound zones play, and when. The tests
 * read the headless audio backend, which records each play, so no sound device is needed. Audio,
 * Clip and Heard wrap the access to it: clips are fetched by name while the scene is built, and
 * the names of the plays are compared after stepping. Sources that could start by themselves have
 * PlayOnCreation turned off, or the record would hold plays that the tested code did not cause.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Game.Level;

namespace Game.Tests.Level;

public sealed class LevelSoundTests
{
    /// <summary>
    /// The cast holds only while the test host runs with the headless backend.
    /// </summary>
    private static HeadlessAudioBackend Audio(GameTestHost h) => (HeadlessAudioBackend)h.Host.GetSystem<AudioSystem>().Backend;

    private static AudioClip Clip(GameTestHost h, string name) => h.Host.GetSystem<AudioSystem>().Clips.Get(name)!;

    /// <summary>
    /// Clip names in the order played. The list grows over the whole test and is not cleared
    /// between checks.
    /// </summary>
    private static string[] Heard(GameTestHost h) => [.. Audio(h).Plays.Select(p => p.Clip.Name)];

    [Fact]
    public void A_door_plays_its_sound_when_it_starts_opening_and_when_it_starts_closing()
    {
        using var h = new GameTestHost();
        Door d = null!;
        h.Load("door", (w, _) =>
        {
            SceneObject o = w.CreateObject("door");
            var source = o.AddComponent<AudioSource>();
            source.PlayOnCreation = false;
            source.Clip = Clip(h, "level/door");
            d = o.AddComponent<Door>();
            d.translateValue = 1f;
            d.easeTime = 0.5f;
            d.waitTime = 1f;
        });
        h.Step();
        d.OpenDoor();
        // No step lies between the call and this check, so the sound must start inside OpenDoor.
        Assert.Equal(["level/door"], Heard(h));
        // Closing starts after 0.5 s of sliding and 1 s of waiting. At 1.4 s there is still one
        // sound, and at 1.7 s the second has come.
        h.StepSeconds(1.4f);
        Assert.Single(Heard(h));
        h.StepSeconds(0.3f);
        Assert.Equal(["level/door", "level/door"], Heard(h));
    }

    [Fact]
    public void A_teleporter_plays_its_clip_on_its_own_source_even_without_a_destination()
    {
        using var h = new GameTestHost();
        Teleport2 pad = null!;
        CharacterMover player = null!;
        h.Load("tele", (w, _) =>
        {
            SceneObject o = w.CreateObject("pad");
            o.AddComponent<ColliderBox>().Size = new Vector3(2f, 2f, 2f);
            var source = o.AddComponent<AudioSource>();
            // Set to true so that the check below can tell that the teleporter turns looping off.
            source.Loop = true;
            pad = o.AddComponent<Teleport2>();
            pad.audioTeleport = Clip(h, "level/teleport");
            // The only destination is null: the clip must still play and the player must stay
            // where it is.
            pad.destinos = [null];
            player = LevelScene.Walker(w, "player", new Vector3(0f, 0f, -10f));
        });
        // Checked before the first step, so the teleporter must have taken and set up its source
        // while the scene was loading.
        Assert.Same(pad.GetComponent<AudioSource>(), pad.emissorDeSom);
        Assert.False(pad.emissorDeSom!.PlayOnCreation);
        Assert.False(pad.emissorDeSom.Loop);
        h.Step(2);
        player.Transform.Position = new Vector3(0f, -1f, 0f);
        h.Step(2);
        Assert.Equal(["level/teleport"], Heard(h));
        Assert.Same(pad.audioTeleport, pad.emissorDeSom.Clip);
        Assert.Equal(new Vector3(0f, -1f, 0f), player.Transform.Position);
    }

    [Theory]
    [InlineData(true, 2, 1)]
    [InlineData(false, 2, 0)]
    [InlineData(true, 0, 0)]
    public void A_hit_plays_one_random_hit_sound_when_asked_for(bool useHitSounds, int clips, int heard)
    {
        using var h = new GameTestHost();
        PlayerHealth p = null!;
        h.Load("hit", (w, _) =>
        {
            SceneObject o = w.CreateObject("player");
            o.AddComponent<AudioSource>().PlayOnCreation = false;
            p = o.AddComponent<PlayerHealth>();
            p.useHitSounds = useHitSounds;
            // Take(0) gives an empty list, the case where hit sounds are on but there is none to
            // pick; it must pass in silence.
            p.hitSounds = [.. new[] { "level/hit", "hurt-1" }.Take(clips).Select(n => Clip(h, n))];
        });
        p.DamagePlayer(10f);
        Assert.Equal(heard, Heard(h).Length);
        // The pick is random, so the test accepts either name.
        Assert.All(Heard(h), n => Assert.Contains(n, new[] { "level/hit", "hurt-1" }));
    }

    [Fact]
    public void The_sound_trigger_plays_for_the_player_and_stops_when_anyone_leaves()
    {
        using var h = new GameTestHost();
        AudioSource source = null!;
        CharacterMover player = null!;
        CharacterMover npc = null!;
        h.Load("sound", (w, _) =>
        {
            ColliderBox zone = LevelScene.Trigger(w, "hum zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
            source = zone.Object.AddComponent<AudioSource>();
            source.PlayOnCreation = false;
            zone.Object.AddComponent<GatilhoParaSom>().clipeDeSom = Clip(h, "level/hum");
            player = LevelScene.Walker(w, "player", new Vector3(0f, 0f, -10f));
            npc = LevelScene.Walker(w, "npc", new Vector3(5f, 0f, -10f), tag: "NPC");
        });
        h.Step(2);
        // The NPC goes in first and alone, which must start nothing.
        npc.Transform.Position = new Vector3(2f, 0f, 0f);
        h.Step(2);
        Assert.Empty(Heard(h));
        player.Transform.Position = Vector3.Zero;
        h.Step(2);
        Assert.Equal(["level/hum"], Heard(h));
        Assert.True(source.IsPlaying);
        // The player is still inside when the NPC leaves, yet the sound stops: leaving is not
        // filtered by tag as entering is.
        npc.Transform.Position = new Vector3(5f, 0f, -10f);
        h.Step(2);
        Assert.False(source.IsPlaying);
    }
}
