namespace Delve.Engine;

/// <summary>
/// Puts a behaviour earlier (lower) or later (higher) than others in scene start, Start, Update and
/// FixedUpdate. The default order is 0; ties keep creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
