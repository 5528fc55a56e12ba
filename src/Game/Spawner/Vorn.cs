using SpawnNodeComponent = Game.Spawner.SpawnNode;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Terrain;
using Engine.UI;

namespace Game.Spawner;

/// <summary>
/// The world spawner. It keeps open terrain around the player populated: every spawn cycle it probes one random
/// point near the player, finds the biomes that own the terrain texture dominating there, rolls a spawn category and a
/// template for each and places a group, optionally under a spawn node and from the object pool; then it releases
/// what drifted beyond the despawn radius and forgets what went away by itself. A Spawn-ID menu on the Y key clones
/// templates by their spawn ID next to the player.
/// </summary>
public sealed partial class Vorn : Component
{
    /// <summary>Name of the pool object made at creation when pooling is on.</summary>
    public const string ObjectPoolName = SpawnNodeComponent.ObjectPoolName;

    /// <summary>Template of a spawn node, from the resource "Vorn Spawn Node".</summary>
    public Template? SpawnNode;

    /// <summary>Handed to every new spawn node as its deactivate distance.</summary>
    public int SpawnNodeDeactivateDistance = 300;

    /// <summary>The pool object, made at creation when <see cref="UseObjectPooling"/> is 1.</summary>
    public SceneObject? ObjectPool;

    /// <summary>1: objects and nodes come from and go back to the pool; 2: they are cloned and destroyed.</summary>
    public int UseObjectPooling = 2;

    /// <summary>0: placed objects hang under the spawner; 1: every group is placed under a new spawn node.</summary>
    public int SpawnType = 1;

    /// <summary>The spawn node made last.</summary>
    public SceneObject? CurrentNode;

    /// <summary>The children holder of <see cref="CurrentNode"/>.</summary>
    public SceneObject? ChildrenHolder;

    /// <summary>Seconds between two checks of a spawn node.</summary>
    public float SpawnNodeUpdateFrequency = 1f;

    /// <summary>Name of the AI detection layer, derived at creation.</summary>
    public string? AILayerMaskString;

    /// <summary>The AI detection layer; one layer is expected (with several, the lowest counts).</summary>
    public int AILayerMask;

    /// <summary>Radius of the overlap test around a candidate point.</summary>
    public int AILayerMaskDectectionDistance = 100;

    public TerrainTile? _ActiveTerrain;

    public float _UpdateTick;

    /// <summary>Seconds between two spawn cycles.</summary>
    public float _UpdateTickFrequency = 1f;

    public Vector4 MinSpawnRadiusColor = new(1f, 0f, 0f, 25f / 255f);

    public Vector4 MaxSpawnRadiusColor = new(0f, 233f / 255f, 11f / 255f, 25f / 255f);

    public Vector4 DespawnRadiusColor = new(0f, 76f / 255f, 1f, 25f / 255f);

    /// <summary>The player: assigned in the scene (type 1) or found by <see cref="PlayerTransformName"/> (type 2).</summary>
    public Transform? _PlayerObject;

    public SceneObject? _TerrainChecker;

    /// <summary>Number of spawn attempts made at once when start-up ends.</summary>
    public int StartingAIAmount = 10;

    /// <summary>Number of objects registered in <see cref="_SpawnedObjects"/>.</summary>
    public int _CurrentSpawnedObjects;

    /// <summary>No spawn attempt starts while <see cref="_CurrentSpawnedObjects"/> is at or above this.</summary>
    public int _MaxObjectsToSpawn = 20;

    /// <summary>A candidate point nearer than this to the player is rejected.</summary>
    public int _MinRadius = 150;

    /// <summary>Radius of the ball around the player from which candidate points are drawn.</summary>
    public int _MaxRadius = 300;

    /// <summary>Height added above the ground; the active terrain's world height is added at creation.</summary>
    public float _SpawnOffset = 1f;

    /// <summary>Objects farther than this from the player are released; also every node's despawn distance.</summary>
    public float _DespawnRadius = 450f;

    /// <summary>The terrain probe's component; none means the spawner is disabled.</summary>
    public TerrainInfo? _TI;

    /// <summary>The terrain probe, cloned from the resource "Terrain Info".</summary>
    public SceneObject? _InstancedChecker;

    /// <summary>The candidate point of the current spawn attempt.</summary>
    public Vector3 _PositionToSpawn;

    /// <summary>Only its y is written: the terrain height sampled under the candidate point.</summary>
    public Vector3 pos;

    /// <summary>Smallest accepted steepness, degrees.</summary>
    public int minSteepness;

    /// <summary>Largest accepted steepness, degrees.</summary>
    public int maxSteepness = 40;

    /// <summary>Size of the group being placed; keeps its value from one attempt to the next.</summary>
    public int GroupAmount;

    public int TabNumberTop;

    public int CategoryTabNumber;

    /// <summary>1: the player is assigned in the scene; 2: it is made at run time and found by name.</summary>
    public int PlayerTransformType = 1;

    /// <summary>Name of the player's scene object for type 2.</summary>
    public string PlayerTransformName = "Enter Player Name";

    /// <summary>Every placed object not yet released; an entry becomes none through <see cref="RemoveSpawnedObject"/>.</summary>
    public List<SceneObject?> _SpawnedObjects = [];

    /// <summary>The spawn ID of each entry of <see cref="_SpawnedObjects"/>, same index.</summary>
    public List<string?> SpawnIDList = [];

    public string SpawnIDsFilePath = "D:/VornSpawnIDs.txt";

    public string SpawnIDsFileName = "VornSpawnIDs";

    public List<string> SpawnIDs = [];

    /// <summary>The spawn ID last typed into the Spawn-ID menu.</summary>
    public string? EnteredSpawnID;

    /// <summary>The Spawn-ID menu exists and the Y key toggles it.</summary>
    public bool SpawnIDsEnabled;

    /// <summary>Index of the chosen template in its category's template list.</summary>
    public int ObjectsPlaceInList;

    /// <summary>The AI overlap test around candidate points is on.</summary>
    public bool useLayerDetection;

    public bool writeSpawnIDsToTxtFile;

    public bool useVisualRadii = true;

    /// <summary>The Spawn-ID menu's text element named "VornInputText".</summary>
    public UiText? InputText;

    public bool SpawnIDSystem;

    /// <summary>The Spawn-ID menu.</summary>
    public SceneObject? SpawnIDMenu;

    /// <summary>The Spawn-ID menu is shown.</summary>
    public bool MenuToggle;

    public bool ObjectSkipped;

    /// <summary>The object placed last.</summary>
    public SceneObject? _InstancedObject;

    /// <summary>Index in <see cref="_SpawnedObjects"/> of the entry the despawn pass is releasing.</summary>
    public int GetIndex;

    /// <summary>That entry's spawn ID.</summary>
    public string? GetSpawnID;

    /// <summary>The biomes, in the order every spawn attempt visits them.</summary>
    public List<VornClass> Biome = [];
}
