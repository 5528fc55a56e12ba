namespace Engine.Tests.Content.Fixtures;

/// <summary>Small content files shared by the content tests.</summary>
public static class Samples
{
    /// <summary>A turret: a base whose linker points at its own barrel, and the barrel with a gauge.</summary>
    public const string Turret = """
        // A turret template
        {
          "objects": [
            { "id": "base", "tag": "Turret", "components": [
                { "type": "ContentLinker", "fields": {
                    "Other": {"ref": "barrel"},
                    "OtherTransform": {"ref": "base"},
                    "Gauge": {"ref": "barrel"},
                    "Targets": [{"ref": "barrel"}, {"ref": "base"}],
                    "OnUse": [{"target": "barrel", "component": "ContentGauge", "call": "Ping"}],
                } },
            ] },
            { "id": "barrel", "name": "Barrel", "parent": "base", "position": [0, 1, 0.5],
              "components": [ { "type": "ContentGauge", "fields": { "Count": 1, "Levels": [{"Name": "a", "Marker": {"ref": "base"}}] } } ] },
          ],
        }
        """;

    /// <summary>A scene with references across objects, into template instances and to components.</summary>
    public const string Yard = """
        {
          "objects": [
            { "id": "player", "name": "Player", "tag": "Player", "layer": 3, "position": [1, 2, 3],
              "components": [ { "type": "ContentGauge", "fields": { "Label": "me" } } ] },
            { "id": "hub", "name": "Hub", "components": [
                { "type": "ContentLinker", "fields": {
                    "Other": {"ref": "player"},
                    "OtherTransform": {"ref": "turret1/barrel"},
                    "Gauge": {"ref": "turret1/barrel", "component": "ContentGauge"},
                    "Targets": [{"ref": "player"}, {"ref": "turret1"}, {"ref": "turret2/barrel"}],
                    "Spawn": {"template": "Turret"},
                    "Clip": {"clip": "beep"},
                    "OnUse": [
                      {"target": "player", "component": "ContentGauge", "call": "Add", "arg": 5},
                      {"target": "turret2", "call": "SetActive", "arg": false},
                      {"target": "player", "component": "ContentGauge", "call": "Remember", "arg": {"ref": "hub"}},
                    ],
                } },
            ] },
            { "id": "turret1", "template": "Turret", "position": [10, 0, 0] },
            { "id": "turret2", "template": "Turret", "parent": "hub", "rotation": [0, 90, 0],
              "overrides": { "barrel": { "components": [ { "type": "ContentGauge", "fields": { "Count": 9 } } ] } } },
          ],
        }
        """;
}
