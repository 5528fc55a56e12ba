using System.Numerics;
using Engine.Content.Compiler;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Cloning templates and live objects. A clone is a new root of the active scene (or a child of the given parent),
/// named like its template's root. References inside the template point at the clone's own objects; references
/// to assets, templates and objects outside it are kept. If the clone is active, the creation and enable hooks of
/// its components run before the call returns; first-frame hooks run at the next frame boundary.
/// </summary>
public static class Cloning
{
    /// <summary>
    /// Clones at a world position and rotation. With a parent the clone becomes its child keeping that world pose.
    /// </summary>
    public static SceneObject Clone(this World world, Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Make(world, template, (position, rotation), parent);

    /// <summary>
    /// Clones with the template's own pose: as a root it stands where the template's root stands; under a parent
    /// that pose is taken as local to the parent.
    /// </summary>
    public static SceneObject Clone(this World world, Template template, Transform? parent = null) =>
        Make(world, template, null, parent);

    /// <summary>Clones a live object and its subtree at a world position and rotation.</summary>
    public static SceneObject Clone(this World world, SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Make(world, Template.Of(original), (position, rotation), parent);

    /// <summary>Clones a live object and its subtree with its own pose (its world pose as a root, its local pose under a parent).</summary>
    public static SceneObject Clone(this World world, SceneObject original, Transform? parent = null) =>
        Make(world, Template.Of(original), null, parent);

    private static SceneObject Make(World world, Template template, (Vector3 Position, Quaternion Rotation)? pose, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Source is { } source && !source.IsAlive)
        {
            throw new InvalidOperationException($"'{source.Name}' is gone and cannot be cloned.");
        }
        if (template.Source is null && template.Unit is null)
        {
            throw new InvalidOperationException($"Template '{template.Name}' was not read successfully.");
        }
        world.BeginBuild();
        SceneObject root;
        try
        {
            if (template.Source is { } original)
            {
                root = LiveCloner.Clone(world, original, AssetsOf(world));
                if (pose is null && parent is null)
                {
                    root.Transform.SetLocalPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                }
            }
            else
            {
                root = UnitBuilder.Build(world, template.Unit!, world.Host.Log)[template.Unit!.Root];
            }
            if (pose is { } p)
            {
                root.Transform.SetLocalPositionAndRotation(p.Position, p.Rotation);
            }
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorldPose: pose is not null);
            }
        }
        catch
        {
            world.AbortBuild();
            throw;
        }
        world.EndBuild();
        return root;
    }

    private static AssetResolvers? AssetsOf(World world) => world.Host.FindSystem<ContentSystem>()?.Library.Assets;
}
