namespace Engine.Physics.Shapes;

/// <summary>A Jitter2 shape that knows the collider it was made for (Jitter2 shapes carry no tag of their own).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
