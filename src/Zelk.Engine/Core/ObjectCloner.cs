/*
 * Builds the copy of an object tree for Runtime's Instantiate methods in two passes. CopyStructure
 * first makes the objects and their components under an inactive root and records each original
 * with its copy in one map. CopyFields then fills the components through CopyValue, which uses
 * that map to redirect references; it has to wait for the whole tree, as a field may refer to
 * something later in it. Clone activates the root last, once fields, parent and pose are set.
 * Field lists and struct checks are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zelk.Engine.Core;

/// <summary>
/// Copies a template hierarchy. Field values are copied; references to objects and components
/// inside the template point at their copies, references outside stay as they are. Arrays, the
/// generic collections (lists, dictionaries, sets, queues, stacks), structs that hold references
/// and [Serializable] data classes are copied deep; other classes (meshes, definitions, shared
/// assets) are shared. Fields marked [NotCopied] or [NonSerialized] keep the value the
/// constructor gave; readonly component fields do too, while a data class copies all its values.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// The caches are static and so shared by runtimes on different threads, hence the concurrent
    /// dictionaries.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> DataPlans = new();
    private static readonly ConcurrentDictionary<Type, bool> StructsWithReferences = new();

    public static GameObject Clone(Runtime runtime, GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) =>
        Clone(runtime, template, parent, position, rotation, worldPositionStays, out _);

    /// <summary>
    /// The map handed out leads from each copied object, transform and component to its copy; the
    /// typed Instantiate methods look up in it the component they return.
    /// </summary>
    public static GameObject Clone(Runtime runtime, GameObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays, out Dictionary<object, object> map)
    {
        if (!template.IsAlive)
        {
            throw new InvalidOperationException($"Can't copy {template.Name}: it was destroyed");
        }

        // Keys are compared by reference, so two separate data objects that call themselves equal
        // still get a copy each.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root = CopyStructure(runtime, template, null, map, pairs, isRoot: true);

        foreach ((Component source, Component copy) in pairs)
        {
            CopyFields(source, copy, map);
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
        }

        // Position and rotation come after parenting, so a value passed in has the last word over
        // the pose SetParent leaves.
        if (position is not null)
        {
            root.Transform.Position = position.Value;
        }

        if (rotation is not null)
        {
            root.Transform.Rotation = rotation.Value;
        }

        // Everything is in place: now the copy may wake, parents first.
        root.SetActive(template.ActiveSelf);
        return root;
    }

    /// <summary>
    /// Copies one object and then, by recursion, its live children, adding to the shared map and
    /// pairs as it goes. The root is made inactive and components are attached with wake: false, so
    /// no hook sees a component whose fields are still unfilled.
    /// </summary>
    private static GameObject CopyStructure(Runtime runtime, GameObject source, GameObject? copyParent, Dictionary<object, object> map, List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = new GameObject(runtime, isRoot ? source.Name : source.Name, null, startInactive: isRoot)
        {
            Tag = source.Tag,
        };
        copy.Layer = source.Layer;
        if (copyParent is not null)
        {
            copy.Transform.SetParent(copyParent.Transform, worldPositionStays: false);
            // A child's own active flag is set here while the root's waits for the end of Clone,
            // so a child switched off in the template is still off when the copy wakes.
            copy.SetActiveSilently(source.ActiveSelf);
        }

        copy.Transform.CopyLocalPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (Component component in source.Components)
        {
            // The new object already has its transform, mapped above. A destroyed component gets
            // no copy and no map entry, so a field that refers to it keeps pointing at the
            // original.
            if (component is Transform || !component.IsAlive)
            {
                continue;
            }

            // Runs the parameterless constructor, even a private one, which gives the fields
            // outside the plan their values; a component type without one throws here.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (clone is Behaviour behaviour && component is Behaviour original)
            {
                // Carried over by hand because BuildPlan stops before Behaviour's own fields.
                behaviour.SetEnabledSilently(original.Enabled);
            }

            copy.AttachComponent(clone, wake: false);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (Transform child in source.Transform.Children)
        {
            if (child.GameObject.IsAlive)
            {
                CopyStructure(runtime, child.GameObject, copy, map, pairs, isRoot: false);
            }
        }

        return copy;
    }

    private static void CopyFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (FieldInfo field in Plans.GetOrAdd(source.GetType(), BuildPlan))
        {
            field.SetValue(copy, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Decides whether a value is kept, redirected through the map or copied deep. The order of the
    /// tests matters: objects, components and delegates must be caught before the general cases,
    /// and a class that matches nothing is shared with the template.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate callback:
                return Retarget(callback, map);
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            // A Vector3 holds only floats and is returned as it is; a struct with a string or a
            // list inside is rebuilt field by field.
            return StructsWithReferences.GetOrAdd(type, HoldsReferences) ? CopyStruct(value, type, map) : value;
        }

        // Two fields that share one list in the template share one copy of it too.
        if (map.TryGetValue(value, out object? already))
        {
            return already;
        }

        if (value is Array array)
        {
            var arrayCopy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered in the map before the elements are copied, so an element that leads back to
            // this array finds the copy instead of recursing without end. The other deep copies
            // below do the same.
            map[value] = arrayCopy;
            for (int i = 0; i < array.Length; i++)
            {
                arrayCopy.SetValue(CopyValue(array.GetValue(i), map), i);
            }

            return arrayCopy;
        }

        // Matches List itself only; a class derived from it goes on to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var listCopy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = listCopy;
            foreach (object? item in source)
            {
                listCopy.Add(CopyValue(item, map));
            }

            return listCopy;
        }

        if (type.IsGenericType && type.Namespace == "System.Collections.Generic")
        {
            object? collectionCopy = CopyCollection(value, type, map);
            // Null means a collection that CopyCollection can't refill; it falls through and is
            // shared unless it is [Serializable].
            if (collectionCopy is not null)
            {
                return collectionCopy;
            }
        }

        // The attribute is not inherited: a subclass without its own [Serializable] is shared,
        // even when its base class is copied.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // The constructor gives the fields that are not copied their starting values.
            object dataCopy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } constructor
                ? constructor.Invoke(null)
                : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            map[value] = dataCopy;
            // When the type has no parameterless constructor none has run, and the fields left out
            // of the plan stay at zero or null.
            foreach (FieldInfo field in DataPlans.GetOrAdd(type, BuildDataPlan))
            {
                field.SetValue(dataCopy, CopyValue(field.GetValue(value), map));
            }

            return dataCopy;
        }

        return value;
    }

    /// <summary>Rebuilds a generic collection through its own API, so hashed ones rehash the copied keys and comparers carry over.</summary>
    private static object? CopyCollection(object value, Type type, Dictionary<object, object> map)
    {
        Type definition = type.GetGenericTypeDefinition();
        // Queues, stacks and linked lists have no Comparer property and give null here. A comparer
        // that is found is passed on, not copied.
        object? comparer = type.GetProperty("Comparer")?.GetValue(value);
        object Create() => comparer is null ? Activator.CreateInstance(type)! : Activator.CreateInstance(type, comparer)!;

        if (value is IDictionary dictionary)
        {
            var dictionaryCopy = (IDictionary)Create();
            map[value] = dictionaryCopy;
            foreach (DictionaryEntry entry in dictionary)
            {
                // A key that is a template component becomes its copy, so look-ups in the new
                // dictionary work with the copied objects.
                dictionaryCopy.Add(CopyValue(entry.Key, map)!, CopyValue(entry.Value, map));
            }

            return dictionaryCopy;
        }

        string? adder = definition.Name switch
        {
            "HashSet`1" or "SortedSet`1" => "Add",
            "Queue`1" => "Enqueue",
            "Stack`1" => "Push",
            "LinkedList`1" => "AddLast",
            _ => null,
        };
        if (adder is null)
        {
            return null;
        }

        object copy = Create();
        map[value] = copy;
        // Picked by parameter type because LinkedList also has an AddLast that takes a node.
        MethodInfo add = type.GetMethod(adder, [type.GetGenericArguments()[0]])!;
        var items = new List<object?>();
        foreach (object? item in (IEnumerable)value)
        {
            items.Add(CopyValue(item, map));
        }

        // A stack lists its top first; pushing that order back would turn it upside down.
        if (adder == "Push")
        {
            // After pushes of 1, 2, 3 the stack lists 3, 2, 1; reversed and pushed again, 3 is
            // back on top.
            items.Reverse();
        }

        foreach (object? item in items)
        {
            add.Invoke(copy, [item]);
        }

        return copy;
    }

    private static object CopyStruct(object value, Type type, Dictionary<object, object> map)
    {
        // A fresh box: the one passed in may be the template's own (a field typed object).
        object copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        // Takes every instance field, readonly and marked ones included, since no constructor has
        // run to give the new box any values.
        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            field.SetValue(copy, CopyValue(field.GetValue(value), map));
        }

        return copy;
    }

    private static bool HoldsReferences(Type type)
    {
        // A primitive such as int has a field of its own type, so without this exit the recursion
        // would not end.
        if (type.IsPrimitive || type.IsEnum)
        {
            return false;
        }

        foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Nested structs are checked through the same cache: a struct holding a struct that
            // holds a string counts as holding references.
            if (!field.FieldType.IsValueType || StructsWithReferences.GetOrAdd(field.FieldType, HoldsReferences))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Rebuilds a delegate handler by handler, in order. A handler bound to a mapped object is
    /// bound to its copy; static handlers and those of outside objects stay as they are. Targets
    /// are only looked up, not copied, so a lambda's closure object is shared.
    /// </summary>
    private static Delegate? Retarget(Delegate callback, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (Delegate single in callback.GetInvocationList())
        {
            Delegate part = single;
            if (single.Target is not null && map.TryGetValue(single.Target, out object? newTarget))
            {
                part = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            }

            result = Delegate.Combine(result, part);
        }

        return result;
    }

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up class by class because GetFields on a derived type leaves out the private
        // fields of its bases. It stops at the engine's base classes, whose state, such as
        // HookSlots, belongs to one instance.
        for (Type? t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && !field.IsDefined(typeof(NotCopiedAttribute)) && !field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }

    private static FieldInfo[] BuildDataPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Unlike BuildPlan this keeps readonly fields, because a data object's constructor
                // may not have run, or ran without the template's values.
                if (!field.IsDefined(typeof(NotCopiedAttribute)) && !field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    }
}
