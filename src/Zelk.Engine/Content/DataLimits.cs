namespace Zelk.Engine.Content;

/// <summary>
/// The smallest value a number field of a data file may take (a price, a count or a health
/// below zero means nothing). Every float field must also be a finite number, limit or not.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class AtLeastAttribute(double minimum) : Attribute
{
    public double Minimum { get; } = minimum;
}

/// <summary>The largest value a number field of a data file may take.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class AtMostAttribute(double maximum) : Attribute
{
    public double Maximum { get; } = maximum;
}

/// <summary>A field a data file may leave out; the entry type's own initial value is kept.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute
{
}
