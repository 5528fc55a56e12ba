namespace Engine.Core;

/// <summary>The one "is none or gone" test: true for an absent reference and for a destroyed object alike.</summary>
public static class Gone
{
    public static bool IsNoneOrGone(this SceneObject? o) => o is null || !o.IsAlive;

    public static bool IsNoneOrGone(this Component? c) => c is null || !c.IsAlive;

    public static bool IsNoneOrGone(this Transform? t) => t is null || !t.Object.IsAlive;
}
