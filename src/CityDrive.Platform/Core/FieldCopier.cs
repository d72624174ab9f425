/*
 * Copies the state of one component onto another through reflection. CopyFields walks the field
 * list cached for the source's type and passes each value to CopyValue, which chooses between
 * sharing, remapping and copying. Arrays, lists and records recurse into CopyValue for their
 * contents. The CloneMap travels through the whole recursion, translating scene references and
 * remembering the records already copied.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityDrive.Platform.Core;

/// <summary>
/// Copies component fields while cloning. Every instance field of the concrete type and its bases
/// (down to the platform's component bases) is copied, public or private, except fields marked
/// <see cref="NotClonedAttribute"/> and delegates (C# events are not copied). Arrays, lists and plain
/// records (types marked <see cref="SerializableAttribute"/>) are copied element by element;
/// references to objects, transforms and components are remapped into the clone; other references
/// (assets, configuration) are shared.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>
    /// The field list comes from the source's type, so the target must be of that type or derive
    /// from it. Fields left off the list keep whatever the target already holds.
    /// </summary>
    internal static void CopyFields(object source, object target, CloneMap map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            f.SetValue(target, CopyValue(value, map));
        }
        // The field walk stops before Behaviour, so the enabled state has to be carried over
        // separately.
        if (source is Behaviour sb && target is Behaviour tb) tb.Enabled = sb.Enabled;
    }

    internal static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields when asked about a derived
        // type, so each level is asked for its own.
        for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { list.Add(f); continue; }
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotClonedAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    }

    internal static object? CopyValue(object? value, CloneMap map)
    {
        // These cases come before the type tests below, so a type implementing IRemapOnClone
        // decides its own copy even when it is also marked serializable.
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.Remap(value);
            case Delegate:
                return null;
            case IRemapOnClone remappable:
                return remappable.CloneRemapped(map);
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (value is Array array) return CopyArray(array, map);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CopyList((IList)value, type, map);
        // A struct without the attribute is passed on as it is, so references inside it are not
        // remapped.
        if (type.IsValueType) return type.IsDefined(typeof(SerializableAttribute), false) ? CopyRecord(value, type, map) : value;
        if (type.IsDefined(typeof(SerializableAttribute), false)) return CopyRecord(value, type, map);
        return value;
    }

    private static Array CopyArray(Array array, CloneMap map)
    {
        var elementType = array.GetType().GetElementType()!;
        if (array.Rank != 1) return (Array)array.Clone();
        // These elements cannot be changed in place, so a shallow clone is enough and avoids
        // boxing each one.
        if (elementType.IsPrimitive || elementType.IsEnum || elementType == typeof(string)) return (Array)array.Clone();
        var copy = Array.CreateInstance(elementType, array.Length);
        for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
        return copy;
    }

    private static IList CopyList(IList list, Type type, CloneMap map)
    {
        // The count is passed as the capacity; the new list is still empty and is filled by Add.
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        foreach (var item in list) copy.Add(CopyValue(item, map));
        return copy;
    }

    private static object CopyRecord(object value, Type type, CloneMap map)
    {
        // Two fields pointing at one record must end up pointing at one copy. Structs have no
        // identity to preserve, so they skip the map.
        if (!type.IsValueType && map.TryGetRecord(value, out var existing)) return existing;
        // No constructor or field initialiser runs, so the type needs no parameterless constructor
        // and the fields skipped below stay null or zero.
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        // Registered before its fields are copied so that cycles end: if A refers to B and B back
        // to A, copying B finds A's copy here.
        if (!type.IsValueType) map.AddRecord(value, copy);
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) || f.IsDefined(typeof(NotClonedAttribute), false)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
        }
        return copy;
    }
}
