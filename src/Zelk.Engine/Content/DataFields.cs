using System.Numerics;
using System.Reflection;
using Zelk.Engine.Rendering;

namespace Zelk.Engine.Content;

/// <summary>
/// What the data reader needs to know about one entry type, worked out once per type and kept:
/// its fields in declaration order, their limits, and how to set each. The game reads a few
/// hundred fields at start-up; asking reflection again for every entry (attributes, the
/// property list) and setting through <see cref="PropertyInfo.SetValue(object, object)"/>
/// (which compiles a new invoker for every setter it calls twice) cost more than the reading.
/// </summary>
internal sealed class DataFields
{
    private static readonly Dictionary<Type, DataFields> Known = [];

    private DataFields(Type type)
    {
        PropertyInfo[] properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance);
        var fields = new List<DataField>(properties.Length);
        foreach (PropertyInfo property in properties)
        {
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
            {
                fields.Add(new DataField(property));
            }
        }

        // Declaration order, so problems and the list of known fields read like the type.
        fields.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        All = [.. fields];
        var names = new string[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            names[i] = All[i].Name;
        }

        KnownNames = string.Join(", ", names);
    }

    public DataField[] All { get; }

    /// <summary>The field names, comma-separated, for the message about an unknown one.</summary>
    public string KnownNames { get; }

    /// <summary>The fields of <paramref name="type"/>; safe from several threads at once.</summary>
    public static DataFields Of(Type type)
    {
        lock (Known)
        {
            if (Known.TryGetValue(type, out DataFields? known))
            {
                return known;
            }
        }

        // Worked out outside the lock, so files of different types don't wait for each other's
        // reflection; two threads meeting a new type at once both work it out, and one is kept.
        var fields = new DataFields(type);
        lock (Known)
        {
            return Known.TryAdd(type, fields) ? fields : Known[type];
        }
    }

    public bool Has(string name)
    {
        foreach (DataField field in All)
        {
            if (field.Name == name)
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>One settable field of an entry type, with its limits read once.</summary>
internal sealed unsafe class DataField
{
    private readonly PropertyInfo property;
    private readonly Setter setter;
    private readonly nint code;

    public DataField(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Order = property.MetadataToken;
        Optional = property.GetCustomAttribute<OptionalAttribute>() is not null;
        AtLeast = property.GetCustomAttribute<AtLeastAttribute>()?.Minimum;
        AtMost = property.GetCustomAttribute<AtMostAttribute>()?.Maximum;

        // A plain setter of a class is called straight through its code: no invoker to build.
        // Anything else (a virtual or generic setter, a struct's) goes through reflection.
        MethodInfo set = property.SetMethod!;
        setter = set.IsVirtual || set.IsStatic || set.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false }
            ? Setter.Reflection
            : SetterFor(Type);
        code = setter == Setter.Reflection ? 0 : set.MethodHandle.GetFunctionPointer();
    }

    private enum Setter
    {
        Reflection,
        Reference,
        Bool,
        Int32,
        Int64,
        Single,
        Double,
        Vector3,
        Color,
    }

    public string Name { get; }

    public Type Type { get; }

    public int Order { get; }

    public bool Optional { get; }

    public double? AtLeast { get; }

    public double? AtMost { get; }

    /// <summary>Sets the field on <paramref name="target"/> to a value the reader made for its type.</summary>
    public void Set(object target, object value)
    {
        // The setter's code takes the instance first, then the value; each case below is one
        // the constructor matched to the property's own type.
        switch (setter)
        {
            case Setter.Reference:
                ((delegate* managed<object, object, void>)code)(target, value);
                break;
            case Setter.Bool:
                ((delegate* managed<object, bool, void>)code)(target, (bool)value);
                break;
            case Setter.Int32:
                ((delegate* managed<object, int, void>)code)(target, (int)value);
                break;
            case Setter.Int64:
                ((delegate* managed<object, long, void>)code)(target, (long)value);
                break;
            case Setter.Single:
                ((delegate* managed<object, float, void>)code)(target, (float)value);
                break;
            case Setter.Double:
                ((delegate* managed<object, double, void>)code)(target, (double)value);
                break;
            case Setter.Vector3:
                ((delegate* managed<object, Vector3, void>)code)(target, (Vector3)value);
                break;
            case Setter.Color:
                ((delegate* managed<object, Color, void>)code)(target, (Color)value);
                break;
            default:
                property.SetValue(target, value);
                break;
        }
    }

    private static Setter SetterFor(Type type)
    {
        if (!type.IsValueType)
        {
            return Setter.Reference;
        }

        // An enum is set as its underlying number (a boxed enum unboxes to it).
        Type number = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
        return number == typeof(bool) ? Setter.Bool
            : number == typeof(int) ? Setter.Int32
            : number == typeof(long) ? Setter.Int64
            : number == typeof(float) ? Setter.Single
            : number == typeof(double) ? Setter.Double
            : number == typeof(Vector3) ? Setter.Vector3
            : number == typeof(Color) ? Setter.Color
            : Setter.Reflection;
    }
}
