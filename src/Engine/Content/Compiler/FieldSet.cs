namespace Engine.Content.Compiler;

/// <summary>One authored value for one member; <see cref="RefBase"/> turns its local object numbers into the build's.</summary>
internal readonly record struct FieldSet(MemberBinding Member, ValuePlan Value, int RefBase);
