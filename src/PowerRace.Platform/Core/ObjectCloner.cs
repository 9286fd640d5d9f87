/*
 * Builds a copy of an object tree for the `World.Instantiate` overloads, in two passes. The first
 * creates the copied objects and components and records template-to-copy pairs in two maps; the
 * second copies field values and uses those maps to redirect references. `OnCloned` runs only
 * after the second pass has finished for the whole tree, so a hook can read its sibling copies.
 * Callers hold a `BeginBuild` scope around the call, which delays waking until the copy is
 * complete.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PowerRace.Platform;

/// <summary>
/// Copies a template hierarchy. Field values are copied as an editor would serialise them: objects and
/// components inside the template are remapped to their copies, arrays, lists and [Serializable] records are
/// copied deeply, assets (meshes, materials, clips) are shared, and [NonSerialized] and delegate fields are
/// left as the new component's constructor made them.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection runs once per component type; later clones reuse the array, whichever world asks.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(World world, GameObject template)
    {
        var objectMap = new Dictionary<GameObject, GameObject>();
        var componentMap = new Dictionary<Component, Component>();
        var copy = CloneHierarchy(world, template, null, objectMap, componentMap);

        // A reference leading outside the template has no map entry and comes back unchanged, so
        // the copy points at the same outside object.
        object? Remap(object? value) => value switch
        {
            GameObject g => objectMap.GetValueOrDefault(g, g),
            Component c => componentMap.GetValueOrDefault(c, c),
            _ => value,
        };

        foreach (var (original, clone) in componentMap)
        {
            // Copying a Transform's fields would overwrite the parent, child list and cached pose
            // that the hierarchy pass has just set up.
            if (original is Transform)
            {
                continue;
            }

            // Set by hand because `FieldsOf` stops short of the fields declared in `Component`.
            clone.Enabled = original.Enabled;
            foreach (var field in FieldsOf(original.GetType()))
            {
                field.SetValue(clone, CopyValue(field.GetValue(original), Remap));
            }
        }

        foreach (var (original, clone) in componentMap)
        {
            if (original is not Transform)
            {
                world.Guard(clone, c => c.OnCloned(original));
            }
        }

        // The copied root has no parent but still carries the template's local values. For a
        // template at local (1,0,0) under an unrotated, unscaled parent at (5,0,0), this moves the
        // copy from (1,0,0) to (6,0,0). Scale stays local, so a scaled parent's factor is not
        // carried over.
        copy.Transform.Position = template.Transform.Position;
        copy.Transform.Rotation = template.Transform.Rotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        return copy;
    }

    private static GameObject CloneHierarchy(
        World world,
        GameObject source,
        Transform? parent,
        Dictionary<GameObject, GameObject> objectMap,
        Dictionary<Component, Component> componentMap)
    {
        var go = new GameObject(world, source.Name) { Tag = source.Tag, Layer = source.Layer };
        objectMap[source] = go;
        componentMap[source.Transform] = go.Transform;
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }

        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var component in source.Components)
        {
            // A destroyed component gets no copy and no map entry, so fields that refer to it keep
            // the original reference.
            if (component is Transform || component._destroyed)
            {
                continue;
            }

            // Running the constructor gives the fields that are not copied their initial values.
            // The type needs a parameterless constructor, which may be private.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            go.Attach(clone);
            componentMap[component] = clone;
        }

        foreach (var child in source.Transform.ChildList)
        {
            CloneHierarchy(world, child.GameObject, go.Transform, objectMap, componentMap);
        }

        return go;
    }

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return remap(value);
            case string:
                return value;
            // Tested before arrays and value types, so a struct implementing `IDeepCopy` can remap
            // the references it holds.
            case IDeepCopy deep:
                return deep.DeepCopy(remap);
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    // Such elements cannot hold references, so a flat clone is enough.
                    if (elementType.IsPrimitive || elementType.IsEnum)
                    {
                        return array.Clone();
                    }

                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                    }

                    return copy;
                }
        }

        var type = value.GetType();
        // Returned whole: references inside a plain struct are not remapped.
        if (type.IsValueType)
        {
            return value;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                copy.Add(CopyValue(item, remap));
            }

            return copy;
        }

        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            // No constructor runs, so `AllFields` must supply every field, including those marked
            // [NonSerialized]. Copies are not tracked: two fields sharing one record end up with
            // two separate records.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in AllFields(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value), remap));
            }

            return copy;
        }

        // Assets and services: shared between the template and its copies.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type componentType) =>
        FieldCache.GetOrAdd(componentType, static t =>
        {
            var fields = new List<FieldInfo>();
            // Private fields of base classes are not returned for a derived type, so each level is
            // read separately. Stopping at `Component` leaves the engine's own bookkeeping, such
            // as registration order, to the new instance.
            for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsDefined(typeof(NonSerializedAttribute), inherit: false) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                    {
                        fields.Add(f);
                    }
                }
            }

            return [.. fields];
        });

    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                yield return f;
            }
        }
    }
}
