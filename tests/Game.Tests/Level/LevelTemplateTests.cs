/*
 * Loads level templates through the content system, clones them into a test world and checks how
 * they behave. The theory takes each listed name through load, clone and three frames, then
 * compares the root's name and looks for logged errors. The door test clones one template at the
 * origin and moves a walker in and out of its zone, reading the panels' world X after each stretch
 * of simulated time.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Game.Level;

namespace Game.Tests.Level;

public sealed class LevelTemplateTests
{
    private static Template Load(GameTestHost h, string name)
    {
        // The systems that own asset kinds register them with content when they attach.
        h.Host.GetSystem<Engine.Audio.AudioSystem>();
        h.Host.GetSystem<Engine.Rendering.TextureStore>();
        return h.Host.GetSystem<ContentSystem>().Library.LoadTemplate(name);
    }

    [Theory]
    [InlineData("level/Double Door", "Double Door")]
    [InlineData("level/Teleporter", "Teleporter")]
    [InlineData("level/Single Use Teleporter", "Single Use Teleporter")]
    [InlineData("level/Turret", "Turret")]
    [InlineData("level/Acid Pool", "Acid Pool")]
    [InlineData("level/Crate", "Crate")]
    [InlineData("level/Pillar", "Pillar")]
    [InlineData("level/Sound Trigger", "Sound Trigger")]
    [InlineData("level/Sign", "Sign")]
    [InlineData("level/Health Bar", "Health Bar Canvas")]
    [InlineData("level/Score Display", "Score Display")]
    [InlineData("level/Coin", "Coin")]
    [InlineData("level/Water", "Water")]
    public void Each_level_template_loads_and_clones_without_complaint(string template, string rootName)
    {
        using var h = new GameTestHost();
        h.Load("empty", (_, _) => { });
        SceneObject clone = h.World.Clone(Load(h, template));
        h.Step(3);
        Assert.Equal(rootName, clone.Name);
        // The joined log text is the failure message, so a broken template reports what it logged.
        Assert.False(h.Log.Any(LogLevel.Error), string.Join("\n", h.Log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void Walking_into_the_double_door_zone_slides_both_panels_apart_and_they_come_back()
    {
        using var h = new GameTestHost();
        CharacterMover walker = null!;
        h.Load("doors", (w, _) => walker = LevelScene.Walker(w, "player", new Vector3(0f, 0f, -10f)));
        SceneObject door = h.World.Clone(Load(h, "level/Double Door"), new Vector3(0f, 0f, 0f), Quaternion.Identity);
        Transform left = door.Transform.FindChild("Left Door")!;
        Transform right = door.Transform.FindChild("Right Door")!;
        h.Step(2);
        walker.Transform.Position = new Vector3(0f, 0f, -2f);
        h.StepSeconds(1.5f);
        // The panels rest at X -1.05 and 1.05 and slide 2 units outward, so the open left one is
        // at -1.05 - 2 = -3.05.
        Assert.Equal(-3.05f, left.Position.X, 3);
        Assert.Equal(3.05f, right.Position.X, 3);
        walker.Transform.Position = new Vector3(0f, 0f, -10f);
        h.StepSeconds(5f);
        Assert.Equal(-1.05f, left.Position.X, 3);
        Assert.Equal(1.05f, right.Position.X, 3);
        // This comparison is exact, unlike the rounded ones above: a closed panel must land on its
        // stored start position, or repeated cycles would make it creep.
        Assert.True(left.Object.GetComponent<Door>()!.StartlocalPos == left.LocalPosition);
    }
}
