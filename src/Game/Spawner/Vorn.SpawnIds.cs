using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Maths;

namespace Game.Spawner;

public sealed partial class Vorn
{
    /// <summary>How far from the player the Spawn-ID menu's clones appear.</summary>
    public const float SpawnByIdDistance = 10f;

    /// <summary>The Y key shows and hides the Spawn-ID menu, when spawn IDs are on.</summary>
    protected override void OnFrame()
    {
        if (SpawnIDsEnabled && Host.GetSystem<InputSystem>().WentDown(Key.Y))
        {
            MenuToggle = !MenuToggle;
            SpawnIDMenu?.SetActive(MenuToggle);
        }
    }

    /// <summary>
    /// Clones, next to the player, every template whose spawn ID is the text typed into the Spawn-ID menu: per biome
    /// and category the first template with that ID; wildlife and creatures exactly 10 away, NPCs up to 10 away. The
    /// clones are plain scene objects outside the spawner's registry, pool and rules.
    /// </summary>
    public void SpawnByID()
    {
        if (InputText is not { } input || _PlayerObject.IsNoneOrGone())
        {
            return;
        }
        EnteredSpawnID = input.Text;
        for (int b = 0; b < Biome.Count; b++)
        {
            CloneById(Biome[b].WildlifeSpawnId, Biome[b].WildlifeToSpawn, onSphere: true);
        }
        for (int b = 0; b < Biome.Count; b++)
        {
            CloneById(Biome[b].CreaturesSpawnId, Biome[b].CreaturesToSpawn, onSphere: true);
        }
        for (int b = 0; b < Biome.Count; b++)
        {
            CloneById(Biome[b].NPCSpawnId, Biome[b].NPCToSpawn, onSphere: false);
        }
    }

    private void CloneById(List<string?> ids, List<Template?> templates, bool onSphere)
    {
        int i = ids.IndexOf(EnteredSpawnID);
        if (i < 0 || i >= templates.Count || templates[i] is not { } template)
        {
            return;
        }
        Vector3 offset = (onSphere ? Random.OnUnitSphere() : Random.InsideUnitSphere()) * SpawnByIdDistance;
        Quaternion turn = MathEx.AboutUp(Random.Range(0, 360));
        World.Clone(template, _PlayerObject!.Position + offset, turn);
    }
}
