using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Zelk.Engine.Serialization;

/// <summary>
/// Puts a record's members in the order they are written in the source, base class first, and
/// drops members that could be written but never read back.
/// </summary>
internal static class DeclarationOrder
{
    public static void Apply(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Properties.Count == 0)
        {
            return;
        }

        var kept = typeInfo.Properties
            .Where(p => p.Set is not null || IsPopulatable(p))
            .Select(p => (Property: p, Key: OrderKey(p)))
            .OrderBy(x => x.Key.Depth)
            .ThenBy(x => x.Key.Group)
            .ThenBy(x => x.Key.Token)
            .Select(x => x.Property)
            .ToList();

        typeInfo.Properties.Clear();
        for (int i = 0; i < kept.Count; i++)
        {
            kept[i].Order = i;
            typeInfo.Properties.Add(kept[i]);
        }
    }

    private static bool IsPopulatable(JsonPropertyInfo property) =>
        property.ObjectCreationHandling == System.Text.Json.Serialization.JsonObjectCreationHandling.Populate;

    private static (int Depth, int Group, int Token) OrderKey(JsonPropertyInfo property)
    {
        if (property.AttributeProvider is not MemberInfo member || member.DeclaringType is null)
        {
            return (int.MaxValue, 2, 0);
        }

        int depth = Depth(member.DeclaringType);
        switch (member)
        {
            case FieldInfo field:
                return (depth, 0, field.MetadataToken);
            case PropertyInfo prop:
                // Fields and properties sit in separate metadata tables, so their tokens do not
                // compare. An auto-property's hidden backing field sits among the fields in
                // source order, which is exactly the position we want.
                var backing = member.DeclaringType.GetField(
                    $"<{prop.Name}>k__BackingField",
                    BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                return backing is not null
                    ? (depth, 0, backing.MetadataToken)
                    : (depth, 1, prop.MetadataToken);
            default:
                return (depth, 2, member.MetadataToken);
        }
    }

    private static int Depth(Type type)
    {
        int depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}
