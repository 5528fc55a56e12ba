using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Terrain;

namespace Game.Spawner;

/// <summary>
/// The spawner's terrain probe. Moved to a candidate point, it casts a ray straight down and reads, from whichever
/// terrain tile it hits, the height, the dominant texture layer, the steepness and the normalised position.
/// </summary>
public sealed class TerrainInfo : Component
{
    /// <summary>How far above the probe the downward ray starts.</summary>
    public const float RayLift = 100f;

    /// <summary>Index of the texture layer with the largest weight under the probe.</summary>
    public int surfaceIndex;

    /// <summary>The terrain found under the probe last (at start-up: the active terrain).</summary>
    public TerrainTile? terrain;

    /// <summary>That terrain's data.</summary>
    public TerrainMap? terrainData;

    /// <summary>That terrain's world position (its minimum corner).</summary>
    public Vector3 terrainPos;

    /// <summary>Result of the last probe ray.</summary>
    public CastHit hit;

    /// <summary>Terrain height under the probe, relative to the terrain's position.</summary>
    public float height;

    /// <summary>The last probe found no terrain directly below.</summary>
    public bool positionInvalid;

    /// <summary>Steepness under the probe, degrees.</summary>
    public float terrainAngle;

    /// <summary>The probe's x and z as fractions of the terrain's size, from <see cref="terrainPos"/>.</summary>
    public Vector2 normalizedPos;

    private float[] _blend = [];

    /// <summary>
    /// Probes the terrain below the probe's position. A ray that hits nothing, or first hits something that is not
    /// a terrain (a rock, a building), marks the position invalid and leaves the other fields as they were.
    /// </summary>
    public void UpdateTerrainInfo()
    {
        Vector3 p = Transform.Position;
        PhysicsWorld physics = Host.GetSystem<PhysicsWorld>();
        if (!physics.RayCast(new Vector3(p.X, p.Y + RayLift, p.Z), -Vector3.UnitY, out hit))
        {
            positionInvalid = true;
            return;
        }
        TerrainTile? tile = hit.Object.GetComponent<TerrainTile>();
        if (tile?.Map is null)
        {
            positionInvalid = true;
            return;
        }
        positionInvalid = false;
        terrain = tile;
        terrainData = tile.Map;
        height = tile.SampleHeight(p);
        Transform.Position = new Vector3(p.X, height, p.Z);
        terrainPos = tile.Position;
        surfaceIndex = GetDominateTexture(Transform.Position);
        Vector3 size = terrainData.Size;
        normalizedPos = new Vector2((p.X - terrainPos.X) / size.X, (p.Z - terrainPos.Z) / size.Z);
        terrainAngle = terrainData.GetSteepness(normalizedPos.X, normalizedPos.Y);
    }

    /// <summary>
    /// The layer weights of the weight-map cell under the position, one per texture layer in layer order. The array
    /// is the probe's own and is overwritten by the next call. Empty without terrain data.
    /// </summary>
    public float[] GetTextureBlend(Vector3 position)
    {
        if (terrainData is null)
        {
            return [];
        }
        Vector3 size = terrainData.Size;
        int x = (int)((position.X - terrainPos.X) / size.X * terrainData.WeightMapWidth);
        int z = (int)((position.Z - terrainPos.Z) / size.Z * terrainData.WeightMapHeight);
        int layers = terrainData.Layers.Count;
        if (_blend.Length != layers)
        {
            _blend = new float[layers];
        }
        terrainData.GetCellWeights(x, z, _blend);
        return _blend;
    }

    /// <summary>The index of the heaviest layer under the position: the first of equal maxima, 0 when all weigh 0.</summary>
    public int GetDominateTexture(Vector3 position)
    {
        float[] weights = GetTextureBlend(position);
        int best = 0;
        float bestWeight = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (weights[i] > bestWeight)
            {
                best = i;
                bestWeight = weights[i];
            }
        }
        return best;
    }
}
