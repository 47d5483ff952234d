/*
 * Copies a game object with its components and children, keeping references inside the hierarchy
 * internal to the copy. Clone works in strict order: CopyStructure creates every object and fills
 * the map from source to copy, CopyFields then fills serialized fields through that map, the clone
 * callbacks run, and last the root is positioned and put under a parent or in a scene. CloneValue
 * decides for each value whether it is remapped, shared or copied deeply, and recurses through
 * arrays, lists and data objects. The map and the callback list are shared by the whole run.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskvale.Engine.Logging;

namespace Duskvale.Engine;

/// <summary>
/// Deep copy for Instantiate. The copy is built as a template (no hooks), its serialized fields are copied with
/// references into the original hierarchy remapped to the copy, then it is placed and comes alive.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// One way of creating an instance per data type, so the constructor search is not repeated for
    /// each copied object.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<object>> DataFactories = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position) =>
        Clone(original, parent, position, out _);

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed \"{original.Name}\"", nameof(original));
        }

        if (parent != null && parent.GameObject.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate under destroyed \"{parent.GameObject.Name}\"", nameof(parent));
        }

        // Compares by reference, since two distinct objects that are Equal must still get separate
        // copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var callbacks = new List<ICloneCallback>();
        var root = CopyStructure(original, map, pairs);

        // Runs only after the whole structure exists, so a field can point to a component or child
        // that comes later in the hierarchy and still be remapped.
        foreach (var (source, copy) in pairs)
        {
            CopyFields(source, copy, map, callbacks);
            if (copy is ICloneCallback callback)
            {
                // Added after the component's fields were copied, so callbacks of data objects
                // first reached through those fields run before the component's own.
                callbacks.Add(callback);
            }
        }

        foreach (var callback in callbacks)
        {
            // A failing callback is logged and the rest still run; the clone is placed and
            // returned regardless.
            try
            {
                callback.OnAfterClone();
            }
            catch (Exception ex)
            {
                Log.Error($"OnAfterClone of {callback} (copy of \"{original.Name}\") failed", ex);
            }
        }

        if (parent != null)
        {
            if (position is { } p)
            {
                // The position is given in world space and is converted to the parent's local
                // space before attaching. Without a position the copy keeps the local placement of
                // the original.
                root.Transform.LocalPosition = parent.InverseTransformPoint(p);
            }

            root.Transform.SetParent(parent, false);
        }
        else
        {
            if (position is { } p)
            {
                root.Transform.LocalPosition = p;
            }

            root.PlaceInScene(EngineRuntime.CreationScene);
        }

        return root;
    }

    private static GameObject CopyStructure(GameObject source, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveRaw(source.ActiveSelf);
        // Must come before copy.Transform is used below, so that the map and the pairs hold the
        // transform of the specialised type.
        if (source.Transform.GetType() != typeof(Transform))
        {
            copy.AddComponent(source.Transform.GetType());
        }

        copy.Transform.CopyLocal(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));

        var components = source.Components;
        // Slot 0 is the transform, which was handled above.
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            // A destroyed component gets no map entry, so a field that refers to it keeps pointing
            // at the original one.
            if (component.Destroyed)
            {
                continue;
            }

            var clone = component.TypeInfo.Create();
            clone.Attach(copy);
            clone.SetEnabledRaw(component.Enabled);
            copy.Components.Add(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
            {
                continue;
            }

            var childCopy = CopyStructure(child.GameObject, map, pairs);
            // Both directions of the link are set by hand: the child's parent here, the parent's
            // child list on the next line.
            childCopy.Transform.SetParentRaw(copy.Transform);
            copy.Transform.AttachChildRaw(childCopy.Transform);
        }

        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map, List<ICloneCallback> callbacks)
    {
        foreach (var field in SerializationModel.GetFieldArray(source.GetType()))
        {
            if (field.IsPlain)
            {
                field.CopyValue(source, target);
            }
            else
            {
                // GetValue boxes struct fields, so a changed struct has to be written back whole.
                field.SetValue(target, CloneValue(field.GetValue(source), map, callbacks));
            }
        }
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map, List<ICloneCallback> callbacks)
    {
        if (value == null)
        {
            return null;
        }

        // Comes before the type checks: it redirects references into the copied hierarchy, keeps
        // an object shared by two fields shared in the copy, and ends cycles.
        if (map.TryGetValue(value, out var mapped))
        {
            return mapped;
        }

        switch (value)
        {
            case string:
            case GameObject:
            case Component:
                // Outside the copied hierarchy: shared with the original.
                return value;
            case Array array:
                return CloneArray(array, map, callbacks);
        }

        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return CloneList((IList)value, type, map, callbacks);
        }

        if (type.IsValueType)
        {
            if (SerializationModel.IsPlainType(type) || !SerializationModel.IsDataType(type))
            {
                return value;
            }

            // Makes a separate box, because CopyFields writes into its target in place and would
            // otherwise change the source value. This path remaps, for example, a component
            // reference held in a struct.
            var boxed = RuntimeHelpers.GetObjectValue(value)!;
            CopyFields(value, boxed, map, callbacks);
            return boxed;
        }

        if (!SerializationModel.IsDataType(type))
        {
            // Assets (sprites, animation sets, textures) and other shared objects.
            return value;
        }

        var copy = DataFactories.GetOrAdd(type, CreateFactory)();
        // Registered before its fields are copied: if A refers to B and B back to A, the second
        // visit to A finds this entry instead of recursing without end.
        map[value] = copy;
        CopyFields(value, copy, map, callbacks);
        if (copy is ICloneCallback callback)
        {
            callbacks.Add(callback);
        }

        return copy;
    }

    private static Array CloneArray(Array array, Dictionary<object, object> map, List<ICloneCallback> callbacks)
    {
        var elementType = array.GetType().GetElementType()!;
        var copy = Array.CreateInstance(elementType, array.Length);
        // Registered before the elements are cloned, so an element that refers back to this array
        // gets the copy.
        map[array] = copy;
        if (SerializationModel.IsPlainType(elementType))
        {
            Array.Copy(array, copy, array.Length);
        }
        else
        {
            for (var i = 0; i < array.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i), map, callbacks), i);
            }
        }

        return copy;
    }

    private static IList CloneList(IList list, Type type, Dictionary<object, object> map, List<ICloneCallback> callbacks)
    {
        var elementType = type.GetGenericArguments()[0];
        if (SerializationModel.IsPlainType(elementType))
        {
            // Passes the list to the constructor that copies a sequence, which is enough for
            // elements needing no remapping.
            var plain = (IList)Activator.CreateInstance(type, list)!;
            map[list] = plain;
            return plain;
        }

        // The count is only the initial capacity: for three items the list starts empty with room
        // for three, and Add fills it in order.
        var copy = (IList)Activator.CreateInstance(type, list.Count)!;
        map[list] = copy;
        foreach (var item in list)
        {
            copy.Add(CloneValue(item, map, callbacks));
        }

        return copy;
    }

    private static Func<object> CreateFactory(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor != null)
        {
            return () => ctor.Invoke(null);
        }

        // Without a parameterless constructor, no constructor or field initialiser runs; fields
        // that CopyFields does not set keep their default values.
        return () => RuntimeHelpers.GetUninitializedObject(type);
    }
}
