/*
 * Puts the objects of one spawn into the world after a biome step has chosen a template. With
 * SpawnType 1, MakeSpawnNode runs first and leaves its holder in ChildrenHolder, and PlaceObject
 * then hangs the members under it. Both read _PositionToSpawn, which the spawn attempt must
 * already have set. Placement ends by entering the object in the registry lists and counters,
 * which ForgetEntry takes back when the object leaves.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Maths;
using Engine.Terrain;
using SpawnNodeComponent = Game.Spawner.SpawnNode;

namespace Game.Spawner;

public sealed partial class Vorn
{
    public const string SpawnNodeName = "Vorn Spawn Node";
    public const string ChildrenHolderName = "Object Parent";

    /// <summary>Makes the node the next group hangs under: from the pool, or a new object with its holder.</summary>
    private void MakeSpawnNode(TerrainTile tile)
    {
        bool pooled = UseObjectPooling == 1 && SpawnNode is not null;
        SceneObject node = pooled
            ? VornPool.Spawn(World, SpawnNode!, Transform.Position, Quaternion.Identity)
            : World.CreateObject(SpawnNodeName);
        CurrentNode = node;
        node.Name = SpawnNodeName;
        node.Transform.SetParent(Transform);
        float h = tile.SampleHeight(_PositionToSpawn);
        node.Transform.Position = new Vector3(_PositionToSpawn.X, h + _SpawnOffset + tile.Position.Y, _PositionToSpawn.Z);

        SpawnNodeComponent? component;
        // A reused node brings its holder along as child 0; a pooled node without children gets a
        // new holder in the other branch.
        if (pooled && node.Transform.ChildCount > 0)
        {
            ChildrenHolder = node.Transform.GetChild(0).Object;
            ChildrenHolder.SetActive(false);
            component = node.GetComponent<SpawnNodeComponent>() ?? node.AddComponent<SpawnNodeComponent>();
        }
        else
        {
            component = node.GetComponent<SpawnNodeComponent>() ?? node.AddComponent<SpawnNodeComponent>();
            ChildrenHolder = World.CreateObject(ChildrenHolderName, node.Transform);
            ChildrenHolder.SetActive(false);
        }
        // Must be set before Initialize, since the check's first step reads it as the length of
        // its wait.
        component.UpdateFrequency = SpawnNodeUpdateFrequency;
        component.Initialize();
        // Setting these after Initialize is early enough: the routine's first step only waits, and
        // Count reads them after that.
        component.Player = _PlayerObject?.Object;
        component.ChildrenHolder = ChildrenHolder;
        // The cast drops the fraction, so a radius of 99.9 becomes 99.
        component.despawnDistance = (int)_DespawnRadius;
        component.deactivateDistance = SpawnNodeDeactivateDistance;
        component.UsingObjectPooling = pooled;
    }

    /// <summary>Places one object of template <paramref name="i"/> around the candidate point and registers it.</summary>
    private void PlaceObject(VornCategory category, int i, Template template, TerrainInfo probe, TerrainTile tile)
    {
        TerrainMap map = probe.terrainData!;
        Vector3 normal = map.GetInterpolatedNormal(probe.normalizedPos.X, probe.normalizedPos.Y);
        Quaternion rotation = MathEx.FromEuler(normal);
        Vector3 at = new(_PositionToSpawn.X, _PositionToSpawn.Y + _SpawnOffset, _PositionToSpawn.Z);
        SceneObject obj;
        if (UseObjectPooling == 1)
        {
            obj = VornPool.Spawn(World, template, at, rotation);
            // A group member returned with its group may come back out before the despawn pass reached its old
            // entry; that entry goes first, so the object is registered once and its old template counted right.
            int stale = _SpawnedObjects.IndexOf(obj);
            if (stale >= 0)
            {
                ForgetEntry(stale);
            }
        }
        else
        {
            obj = World.Clone(template, at, rotation);
        }
        _InstancedObject = obj;
        obj.Transform.SetParent(Transform);

        Vector3 s = Random.InsideUnitSphere();
        float k = category.SpawnRadius[i];
        // Scatters group members around the point: a radius of 5 and s.X of 0.4 shift X by 2. The
        // height types below replace the scattered Y.
        obj.Transform.Position = new Vector3(_PositionToSpawn.X + s.X * k, _PositionToSpawn.Y + _SpawnOffset + s.Y * k, _PositionToSpawn.Z + s.Z * k);
        obj.Name = category.ObjectNames[i] ?? template.Name;

        Vector3 placed = obj.Transform.Position;
        // Sampled at the scattered point, so each member follows the ground under itself.
        float g = tile.SampleHeight(placed);
        int heightType = category.HeightTypes[i];
        if (heightType == (int)VornClass.HeightTypeEnum.Land)
        {
            obj.Transform.Position = new Vector3(placed.X, g + _SpawnOffset, placed.Z);
        }
        else if (heightType is (int)VornClass.HeightTypeEnum.Air or (int)VornClass.HeightTypeEnum.Water)
        {
            // The upper bound is exclusive, hence the + 1: limits 5 and 10 give 5 to 10. Missing
            // limits add nothing.
            int extra = i < category.HeightMin.Count && i < category.HeightMax.Count
                ? Random.Range(category.HeightMin[i], category.HeightMax[i] + 1)
                : 0;
            obj.Transform.Position = new Vector3(placed.X, g + _SpawnOffset + extra, placed.Z);
        }
        if (SpawnType == 1 && !ChildrenHolder.IsNoneOrGone())
        {
            // Release finds the whole group through this parent.
            obj.Transform.SetParent(ChildrenHolder!.Transform);
        }

        // These four updates belong together: ForgetEntry uses one index for both lists and finds
        // the population through the spawn ID.
        category.Population[i]++;
        _CurrentSpawnedObjects++;
        _SpawnedObjects.Add(obj);
        SpawnIDList.Add(category.SpawnIds[i]);
    }
}
