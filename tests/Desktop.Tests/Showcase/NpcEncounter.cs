namespace Desktop.Tests.Showcase;

/// <summary>The meeting with the showcase's NPCs (<c>npc-encounter.txt</c>); NPC_ENCOUNTER_OUT keeps its files.</summary>
public sealed class NpcEncounter() : ShowcaseRun("npc-encounter.txt", "NPC_ENCOUNTER_OUT");
