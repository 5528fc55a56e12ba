/*
 * Brings the spawner up in two stages. OnCreate prepares the terrain probe, the node template, the
 * pool and the detection layer; OnFirstFrame then starts a routine that files templates by rarity,
 * builds the Spawn-ID menu, settles the player, runs the first spawn attempts and hands over to
 * SpawnCheck. The stages communicate through _TI: once it is null, the terrain set-up and the
 * first batch are skipped. A failed rarity sort or player lookup by name ends the routine before
 * SpawnCheck starts.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.Terrain;
using Engine.UI;

namespace Game.Spawner;

public sealed partial class Vorn
{
    public const string TerrainInfoResource = "Terrain Info";
    public const string SpawnNodeResource = "Vorn Spawn Node";
    public const string MenuResource = "Vorn UI";
    public const string EventSystemResource = "VornUIEventSystem";
    /// <summary>
    /// Compared with the object name of each text in the cloned menu, so renaming that element
    /// leaves InputText unset and SpawnByID returns without cloning.
    /// </summary>
    public const string InputTextName = "VornInputText";

    internal const string NoTerrainError =
        "No terrain could be found, Vorn has been disabled. Please ensure you have an active terrain in your scene. If your terrain is being procedurally built, keep Vorn inactive until it has finished building.";

    internal const string NoBiomeError =
        "You currently have 0 biomes. Vorn needs at least 1 biome in order to work. To creat one, go to the Biome Options, press the 'Add Biome' button, and create an object for it. Ensure that you have also assigned textures to define your biome.";

    /// <summary>
    /// Starts with a space because it is appended to "Your " and the biome's name, as in "Your
    /// Forest biome has 0 textures".
    /// </summary>
    internal const string NoTexturesErrorEnd =
        " biome has 0 textures. Please assign at least 1 texture to this biome by pressing the 'Add Texture' button and assigning a texture from your terrain to it. This will be used to spawn objects to the portions of your terrain with this texture and any others you apply.";

    internal const string DefaultLayerWarning =
        "AI Detection has been disabled because the AI Detection Layer must be a layer other than Default.";

    internal const string NoPlayerError =
        "Your Player Transform object has not been assigned, Vorn has been disabled. You need to assign your player object to the Player Transform slot of the Vorn Editor under Spawning Options. If your player is instantiated, use the Instantiated Player Transform Type.";

    /// <summary>Seconds a type-2 spawner waits after its first frame before it looks for the player.</summary>
    public const float PlayerLookupDelay = 0.1f;

    protected override void OnCreate()
    {
        ResourceStore resources = Host.GetSystem<ContentSystem>().Resources;
        // A missing resource, or a probe without a TerrainInfo component, leaves _TI null without
        // a log entry.
        Template? probe = resources.Load(TerrainInfoResource);
        if (probe is not null)
        {
            _InstancedChecker = World.Clone(probe, Vector3.Zero, Quaternion.Identity);
            _TI = _InstancedChecker.GetComponent<TerrainInfo>();
        }
        SpawnNode = resources.Load(SpawnNodeResource);

        TerrainTile? active = TerrainTile.FindActive(World);
        if (active is null)
        {
            Log.Error(NoTerrainError);
            // Clearing _TI here is what makes the later uses of active! valid: a non-null _TI
            // implies that a terrain was found.
            _TI = null;
        }
        // Neither biome check stops start-up; both only log, and the rarity sort succeeds
        // trivially on an empty biome list.
        if (Biome.Count == 0)
        {
            Log.Error(NoBiomeError);
        }
        foreach (VornClass biome in Biome)
        {
            if (biome.TerrainTextures.Count == 0)
            {
                Log.Error("Your " + biome.CategoryName + NoTexturesErrorEnd);
            }
        }
        // The pool hangs under the spawner, so it shares the spawner's place in the scene
        // hierarchy.
        if (UseObjectPooling == 1)
        {
            ObjectPool = World.CreateObject(ObjectPoolName);
            ObjectPool.Transform.SetParent(Transform);
        }
        if (_TI is not null)
        {
            _TI.terrain = active;
            _TI.terrainData = active!.Map;
            _TI.terrainPos = active.Position;
            _InstancedChecker!.Transform.SetParent(Transform);
        }

        AILayerMaskString = Host.GetSystem<PhysicsWorld>().Layers.NameOfMask(AILayerMask);
        // The name is stored even with detection off, but the warning appears only when this check
        // actually switches detection off.
        if (AILayerMaskString == "Default" && useLayerDetection)
        {
            useLayerDetection = false;
            Log.Warning(DefaultLayerWarning);
        }
        if (_TI is not null)
        {
            // Turns the configured clearance into an offset that includes the terrain's base: 1 on
            // a terrain at height 20 becomes 21. It accumulates, so it must run once per spawner.
            _SpawnOffset += active!.Position.Y;
        }
    }

    protected override void OnFirstFrame() => StartRoutine(InitializeVorn(), nameof(InitializeVorn));

    /// <summary>Start-up after the first frame: rarity lists, the Spawn-ID menu, the player, the first batch, the cycle.</summary>
    private IEnumerator<Wait> InitializeVorn()
    {
        // Runs first because a failed sort must stop everything after it: no menu, no player
        // lookup, no spawn cycle.
        if (!AssignRarityCategories())
        {
            yield break;
        }
        if (SpawnIDsEnabled)
        {
            BuildSpawnIdMenu();
        }
        // Unlike a failed lookup by name below, this does not leave the routine: the null _TI
        // skips the first batch, yet SpawnCheck is still started.
        if (PlayerTransformType == 1 && _PlayerObject.IsNoneOrGone())
        {
            _TI = null;
            Log.Error(NoPlayerError);
        }
        if (PlayerTransformType == 2)
        {
            // Gives a player created at run time a moment to appear. The search is made once, with
            // no retry.
            yield return Wait.Seconds(PlayerLookupDelay);
            SceneObject? player = World.FindByName(PlayerTransformName);
            if (player is null)
            {
                Log.Error("Vorn could not find a player object named '" + PlayerTransformName
                    + "'. Nothing will be spawned. Check the Player Transform Name of the Instantiated Player Transform Type.");
                yield break;
            }
            _PlayerObject = player.Transform;
        }
        if (_TI is not null)
        {
            // Counts attempts, not placed objects, so fewer than StartingAIAmount may result.
            for (int i = 0; i < StartingAIAmount; i++)
            {
                Create();
            }
        }
        StartRoutine(SpawnCheck(), nameof(SpawnCheck));
    }

    /// <summary>
    /// Files every biome's templates into the rarity lists by their rarity numbers (entry k of the numbers pairs with
    /// template k through the category's counter); a value outside 0 to 3 files nothing. False, with an error in the
    /// log, when the rarity numbers are longer than the template list: sorting stops there.
    /// </summary>
    public bool AssignRarityCategories()
    {
        foreach (VornClass biome in Biome)
        {
            // Stepping with ++ relies on the enum values being contiguous from Wildlife to NPC.
            for (var kind = VornCategoryKind.Wildlife; kind <= VornCategoryKind.NPC; kind++)
            {
                VornCategory category = biome.Category(kind);
                // A reference into the biome, so the progress outlives this call and is not reset
                // here. After 3 numbers for 3 templates it stands at 3, and a second call would
                // fail the range check at once.
                ref int counter = ref biome.Counter(kind);
                foreach (int rarity in category.RarityNumbers)
                {
                    // Checked before each read. Fewer numbers than templates pass, leaving the
                    // surplus templates in no rarity list.
                    if (counter < 0 || counter >= category.ToSpawn.Count)
                    {
                        Log.Error("Vorn: the " + kind + " rarity entry " + counter + " of the " + biome.CategoryName
                            + " biome has no template (index out of range); start-up stopped.");
                        return false;
                    }
                    Template? template = category.ToSpawn[counter];
                    if (rarity is >= 0 and <= 3)
                    {
                        List<Template?> list = biome.RarityList(kind, rarity);
                        // A template listed twice with the same rarity is filed once, so
                        // duplicates add no extra entry.
                        if (!list.Contains(template))
                        {
                            list.Add(template);
                        }
                    }
                    // Advances even when nothing was filed, to keep numbers and templates paired:
                    // 0, 7, 2 files template 0 as common, skips template 1 and files template 2 as
                    // rare.
                    counter++;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Clones the menu, wires its text and button to SpawnByID, and leaves it hidden for OnFrame to
    /// toggle. Without the menu resource, SpawnIDMenu stays unset and the Y key only flips
    /// MenuToggle.
    /// </summary>
    private void BuildSpawnIdMenu()
    {
        ResourceStore resources = Host.GetSystem<ContentSystem>().Resources;
        Template? menuTemplate = resources.Load(MenuResource);
        if (menuTemplate is null)
        {
            return;
        }
        SceneObject menu = World.Clone(menuTemplate);
        var texts = new List<UiText>();
        menu.GetComponentsInChildren(texts);
        // There is no early exit, so the last text with the matching name wins.
        foreach (UiText text in texts)
        {
            if (text.Object.Name == InputTextName)
            {
                InputText = text;
            }
        }
        menu.GetComponentInChildren<UiButton>(includeInactive: true)?.Clicked.AddListener(SpawnByID);
        // Adds an event system only when no object of that exact name exists, so a scene's own one
        // is kept.
        if (World.FindByName("EventSystem") is null)
        {
            Template? events = resources.Load(EventSystemResource);
            if (events is not null)
            {
                World.Clone(events);
            }
        }
        // Hidden to agree with MenuToggle's initial false; the first Y press then shows it.
        menu.SetActive(false);
        SpawnIDMenu = menu;
    }
}
