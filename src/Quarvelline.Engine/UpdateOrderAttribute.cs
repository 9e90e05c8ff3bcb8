namespace Quarvelline.Engine;

/// <summary>Components with a lower order run first in every phase of a frame; equal orders run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute : Attribute
{
    public UpdateOrderAttribute(int order) => Order = order;
    public int Order { get; }
}
