namespace Zelk.Engine.Core;

/// <summary>Marks a component field as run-time state: copies of the template keep their constructor's value.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotCopiedAttribute : Attribute
{
}
