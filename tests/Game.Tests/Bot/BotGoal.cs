using System.Numerics;
using Engine.Core;

namespace Game.Tests.Bot;

/// <summary>One place the bot has to go: a coin or plate to step on, a thing to use, a point to pass, or the exit.</summary>
internal sealed class BotGoal(BotGoalKind kind, string name, Vector3 position, SceneObject? target = null)
{
    public BotGoalKind Kind { get; } = kind;

    public string Name { get; } = name;

    public Vector3 Position { get; } = position;

    /// <summary>The object behind the goal: a coin goes when it is picked up; a usable thing is used.</summary>
    public SceneObject? Target { get; } = target;

    /// <summary>Game time the bot started toward this goal.</summary>
    public float Since { get; set; } = -1f;
}
