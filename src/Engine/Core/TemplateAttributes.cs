namespace Rollway.Engine;

/// <summary>
/// Marks a plain record (not a scene object) that an instance made from a template gets its own
/// copy of, field by field; unmarked reference values (assets such as meshes, clips, sprites) are shared.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopyWithTemplateAttribute : Attribute
{
}

/// <summary>Marks a component field an instance made from a template does not take over; it keeps the fresh instance's value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
