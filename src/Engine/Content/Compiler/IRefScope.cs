namespace Engine.Content.Compiler;

/// <summary>The objects a file's references may name: ids resolved to object numbers, with their component classes.</summary>
internal interface IRefScope
{
    /// <summary>The object number of the id, or a failure naming the dangling reference.</summary>
    int Resolve(string id, Where where);

    /// <summary>The place among the object's components of its first component of the type (or a subclass), or −1.</summary>
    int ComponentIndex(int index, Type type);
}
