namespace Engine.Content;

/// <summary>The objects a file's references may name: ids resolved to object numbers, with their component classes.</summary>
internal interface IRefScope
{
    /// <summary>The object number of the id, or a failure naming the dangling reference.</summary>
    int Resolve(string id, Where where);

    /// <summary>True when the object carries a component of the type (or a subclass of it).</summary>
    bool HasComponent(int index, Type type);
}
