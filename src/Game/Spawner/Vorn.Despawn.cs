using System.Numerics;
using Engine.Core;

namespace Game.Spawner;

public sealed partial class Vorn
{
    private readonly List<SceneObject?> _snapshot = [];
    private readonly List<Transform> _groupMembers = [];

    /// <summary>
    /// The despawn pass: walks a snapshot of the registry, releases live objects beyond the despawn radius (with
    /// pooling and spawn nodes, their whole group at once) and forgets entries whose object went away or was handed
    /// over through <see cref="RemoveSpawnedObject"/>. Each forgotten entry lowers its template's population by one.
    /// </summary>
    private void DespawnPass()
    {
        if (_SpawnedObjects.Count == 0)
        {
            return;
        }
        _snapshot.Clear();
        _snapshot.AddRange(_SpawnedObjects);
        bool playerThere = !_PlayerObject.IsNoneOrGone();
        Vector3 player = playerThere ? _PlayerObject!.Position : default;
        for (int s = 0; s < _snapshot.Count; s++)
        {
            SceneObject? o = _snapshot[s];
            int index = IndexInRegistry(o, s);
            if (index < 0)
            {
                // Already forgotten in this pass, with the group it belonged to.
                continue;
            }
            if (VornPool.IsGone(o) || IsInPool(o!))
            {
                // Gone (destroyed elsewhere, cleared by its own object) or already back in the pool: nothing to release.
                ForgetEntry(index);
                continue;
            }
            if (!playerThere || Vector3.Distance(o!.Transform.Position, player) <= _DespawnRadius)
            {
                continue;
            }
            ForgetEntry(index);
            Release(o);
        }
        _snapshot.Clear();
    }

    /// <summary>Takes a released object out of the world: back to the pool (with its group under a node), or destroyed.</summary>
    private void Release(SceneObject o)
    {
        if (UseObjectPooling != 1)
        {
            o.Destroy();
            return;
        }
        Transform? holder = o.Transform.Parent;
        if (SpawnType != 1 || holder is null || holder == Transform || (ObjectPool is not null && holder == ObjectPool.Transform))
        {
            VornPool.Despawn(o);
            return;
        }
        _groupMembers.Clear();
        holder.GetChildren(_groupMembers);
        for (int m = 0; m < _groupMembers.Count; m++)
        {
            SceneObject member = _groupMembers[m].Object;
            int entry = member == o ? -1 : _SpawnedObjects.IndexOf(member);
            if (member != o && entry < 0)
            {
                // Not the spawner's any more (handed over through RemoveSpawnedObject): it stays in the world.
                continue;
            }
            if (entry >= 0)
            {
                ForgetEntry(entry);
            }
            if (IsInPool(member))
            {
                continue;
            }
            VornPool.Despawn(member);
            if (ObjectPool is not null)
            {
                member.Transform.SetParent(ObjectPool.Transform);
            }
        }
        _groupMembers.Clear();
    }

    /// <summary>
    /// Where snapshot entry <paramref name="s"/> now stands in the registry (−1 when it left already). The pass only
    /// removes entries, mostly ones before this one, so the entry usually sits that many places further up; only
    /// after a group took later entries with it is the registry searched.
    /// </summary>
    private int IndexInRegistry(SceneObject? o, int s)
    {
        int expected = s - (_snapshot.Count - _SpawnedObjects.Count);
        if (expected >= 0 && expected < _SpawnedObjects.Count && ReferenceEquals(_SpawnedObjects[expected], o))
        {
            return expected;
        }
        return _SpawnedObjects.IndexOf(o);
    }

    private static bool IsInPool(SceneObject o) => o.GetComponent<PoolMember>() is { InPool: true };

    /// <summary>
    /// Removes registry entry <paramref name="index"/> from both lists, lowers the object count and the population
    /// of the template with that spawn ID (the first biome and category that list it, counting only categories with
    /// a population list).
    /// </summary>
    private void ForgetEntry(int index)
    {
        GetIndex = index;
        GetSpawnID = SpawnIDList[index];
        LowerPopulation(GetSpawnID);
        SpawnIDList.RemoveAt(index);
        _SpawnedObjects.RemoveAt(index);
        _CurrentSpawnedObjects--;
    }

    private void LowerPopulation(string? spawnId)
    {
        for (int b = 0; b < Biome.Count; b++)
        {
            VornClass biome = Biome[b];
            for (var kind = VornCategoryKind.Wildlife; kind <= VornCategoryKind.NPC; kind++)
            {
                VornCategory category = biome.Category(kind);
                if (category.Population.Count == 0)
                {
                    continue;
                }
                int at = category.SpawnIds.IndexOf(spawnId);
                if (at >= 0 && at < category.Population.Count)
                {
                    category.Population[at]--;
                    return;
                }
            }
        }
    }
}
