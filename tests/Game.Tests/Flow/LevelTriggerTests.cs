/*
 * Checks which scene each level trigger loads, and that it reacts to the tag "Player" alone. Open
 * registers small scenes in code, loads "Start" with a trigger volume and a walker in it, and
 * returns the running host, which the caller must dispose. The tests then place the walker in the
 * volume, step for 0.2 seconds and compare the name of the current scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Flow;

namespace Game.Tests.Flow;

public sealed class LevelTriggerTests
{
    /// <summary>
    /// In the order made by Open, "Scene 7" sits at index 7 and "level2" at index 11, so the
    /// expected name also tells the index.
    /// </summary>
    public static TheoryData<string, string> Targets => new()
    {
        { nameof(TriggerFase2), "Scene 2" },
        { nameof(TriggerFase3), "Scene 3" },
        { nameof(TriggerFase4), "Scene 4" },
        { nameof(TriggerFase5), "Scene 5" },
        { nameof(Triggerlevel2), "Scene 7" },
        { nameof(Triggerlevel3), "Scene 8" },
        { nameof(Triggerlevelpop), "Scene 9" },
        { nameof(TriggerlevelEND), "Scene 10" },
        { nameof(LoadLevelTwo), "level2" },
    };

    /// <summary>A build order of eleven code scenes and "level2"; the start scene holds the trigger and a walker.</summary>
    private static (FlowHost Host, CharacterMover Walker) Open(string trigger, string tag)
    {
        var h = new FlowHost();
        var order = new List<string>();
        for (int i = 0; i <= 10; i++)
        {
            // Declared inside the loop, so each scene's lambda keeps its own name.
            string name = "Scene " + i;
            order.Add(name);
            h.Host.CodeScenes.Add(name, (w, _) => w.CreateObject("Inside " + name));
        }
        order.Add("level2");
        h.Host.CodeScenes.Add("level2", (w, _) => w.CreateObject("Inside level2"));
        CharacterMover? walker = null;
        h.Host.CodeScenes.Add("Start", (w, _) =>
        {
            // Stays inactive until the collider is a trigger and the trigger component is added,
            // so neither starts half set up.
            SceneObject volume = w.CreateObject("Exit", active: false);
            volume.Transform.Position = new Vector3(0f, 1f, 5f);
            volume.AddComponent<ColliderBox>().IsTrigger = true;
            // The test data holds type names, so the type is looked up in the game's assembly
            // under Game.Flow.
            volume.AddComponent(typeof(LevelTrigger).Assembly.GetType("Game.Flow." + trigger)!);
            volume.SetActive(true);
            walker = Game.Tests.Level.LevelScene.Walker(w, "Walker", Vector3.Zero, tag);
        });
        order.Add("Start");
        h.Host.Scenes.SetBuildOrder(order);
        Assert.True(h.Host.Scenes.LoadNow("Start"));
        // The walker is still at the origin, five units from the volume, so the overlap begins
        // only when a test moves it.
        h.Step(2);
        return (h, walker!);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_player_walking_in_loads_the_trigger_target(string trigger, string target)
    {
        (FlowHost h, CharacterMover walker) = Open(trigger, "Player");
        using (h)
        {
            walker.Transform.Position = new Vector3(0f, 0.2f, 5f);
            h.StepSeconds(0.2f);
            Assert.Equal(target, h.Host.Scenes.CurrentSceneName);
            // The walker belonged to "Start", so its absence shows that the old scene is gone.
            Assert.Null(h.World.FindByName("Walker"));
        }
    }

    /// <summary>
    /// Other case, a trailing space and other tags each have to fail, so the tag can't be trimmed
    /// or compared without case.
    /// </summary>
    [Theory]
    [InlineData(nameof(TriggerFase2), "player")]
    [InlineData(nameof(Triggerlevel2), "PLAYER")]
    [InlineData(nameof(LoadLevelTwo), "NPC")]
    [InlineData(nameof(TriggerlevelEND), "Untagged")]
    [InlineData(nameof(Triggerlevelpop), "Player ")]
    public void Anything_not_tagged_exactly_Player_loads_nothing(string trigger, string tag)
    {
        (FlowHost h, CharacterMover walker) = Open(trigger, tag);
        using (h)
        {
            walker.Transform.Position = new Vector3(0f, 0.2f, 5f);
            h.StepSeconds(0.2f);
            Assert.Equal("Start", h.Host.Scenes.CurrentSceneName);
            Assert.NotNull(h.World.FindByName("Exit"));
        }
    }
}
