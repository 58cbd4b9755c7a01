/*
 * Duplicates a scene object tree in two passes that share one map from each model object,
 * transform and component to its copy. Clone first lets CopyTree build the objects and create
 * their components unattached, filling the map, and then runs CopyFields on each component pair.
 * CopyFields sends the field values chosen by FieldsOf through Remap, which swaps references into
 * the tree for their copies, and attaches the component last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Copies a live object tree: objects, their flags and local poses, and every component with its
/// field values. References that point into the copied tree are redirected to the copies, so a
/// clone is independent of its model; references outside it are kept.
/// </summary>
internal static class SceneObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static SceneObject Clone(Engine engine, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root = CopyTree(engine, original, parent, map, isRoot: true);
        // The map must be complete before the first field is copied: a field may point to an
        // object deeper in the tree, and Remap leaves a reference it cannot find pointing at the
        // model.
        foreach ((object from, object to) in map)
        {
            if (from is Component source && to is Component target)
            {
                CopyFields(source, target, map);
            }
        }
        return root;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject original, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        SceneObject copy = engine.CreateObject(isRoot ? original.Name + "(Clone)" : original.Name, parent);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        // Set before any component is attached, so that components of an inactive object do not
        // run their creation step on attaching.
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (Component c in original.Components)
        {
            // A destroyed component gets no map entry, so a field that still refers to it keeps
            // that reference.
            if (c.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Enabled = c.Enabled;
            map[c] = clone;
        }
        foreach (Transform child in original.Transform.Children)
        {
            CopyTree(engine, child.SceneObject, copy.Transform, map, isRoot: false);
        }
        // Components are attached after their fields are filled (see Clone), in model order.
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(source.GetType()))
        {
            f.SetValue(target, Remap(f.GetValue(source), map));
        }
        // Attaching to an active object runs the creation step at once, so it comes after the
        // fields hold their copied values.
        var owner = (SceneObject)map[source.SceneObject];
        owner.Attach(target);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component or Transform:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            // Must stay ahead of the general array case, whose shallow copy would keep the model's
            // references. With A inside the tree and X outside it, [A, X] becomes [copy of A, X].
            case Array array when IsReferenceElement(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Remap(array.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // Lists are copied too, so that two clones never share mutable state.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (object? item in list)
                {
                    copy.Add(Remap(item, map));
                }
                return copy;
            }
            case Array valueArray:
                return valueArray.Clone();
            // Values of other kinds pass through as they are; a dictionary, for example, is then
            // the same instance in model and clone.
            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Reflection on a derived type omits the private fields of its bases, so each level is
        // asked for its own. The walk stops before Component, whose binding to an owner comes from
        // Attach.
        for (Type? c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Skipping delegates keeps handlers subscribed on the model from being called by
                // the clone.
                if (f.IsDefined(typeof(NotCopiedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
