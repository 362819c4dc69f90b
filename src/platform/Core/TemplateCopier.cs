/*
 * Copies a node tree in two passes. CreateNodes first builds all nodes and components and records
 * each original with its copy in a map; CopyFields then fills the components, and CopyValue uses
 * the map to redirect references. The order matters, because a field may point to a node that
 * comes later in the tree. The root stays inactive until fields, parent and pose are set, and the
 * engine is told once at the end. Field lists are found by reflection and cached per type under a
 * lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrel.Platform;

/// <summary>
/// Deep copies node trees: nodes, components and their content fields. References into the
/// copied tree are remapped to the copies, references outside it are shared, and assets are
/// always shared. Plain value objects, lists, arrays and callback lists are copied.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> ContentFields = new();
    private static readonly Dictionary<Type, FieldInfo[]> AllFields = new();

    public static Node Copy(Node original, Node? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? pose,
        Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var engine = Engine.Current;

        // The copy is built inactive so no component wakes before its fields are in place.
        var root = CreateNodes(original, null, map, engine.Scenes.CreationScene);
        bool activeSelf = original.ActiveSelf;
        root.SetActiveSilently(false);

        // Collected into a list of its own because CopyFields adds entries to the map while it
        // runs.
        var pending = new List<(Component From, Component To)>();
        foreach (var (from, to) in map.ToList())
            if (from is Component fc) pending.Add((fc, (Component)to));
        foreach (var (from, to) in pending) CopyFields(from, to, map);

        // Parenting comes before the pose, since SetWorldPose converts the world values into the
        // space of the current parent.
        if (parent is not null) root.SetParent(parent, worldPositionStays);
        if (pose is { } p) root.SetWorldPose(p.Position, p.Rotation);
        else if (parent is null && worldPositionStays) root.SetWorldPose(original.Position, original.Rotation);

        root.SetActiveSilently(activeSelf);
        // The root was held inactive until now, so wasActive is false, and one call covers the
        // whole copied tree.
        if (root.ActiveInHierarchy) engine.HierarchyActiveChanged(root, wasActive: false);
        return root;
    }

    private static Node CreateNodes(Node original, Node? parentCopy, Dictionary<object, object> map, Scene scene)
    {
        var copy = new Node(original.Name, parentCopy, parentCopy is null ? scene : null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        // Switching off the root alone keeps everything below it inactive, so descendants can take
        // their original flags at once.
        if (parentCopy is null) copy.SetActiveSilently(false);
        else copy.SetActiveSilently(original.ActiveSelf);
        copy.SetLocalPose(original.LocalPosition, original.LocalRotation);
        copy.LocalScale = original.LocalScale;
        map[original] = copy;

        foreach (var c in original.components)
        {
            if (!c.IsAlive) continue;
            // Accepts a non-public parameterless constructor. The component is attached without
            // ComponentAdded, so it is not started while its fields are still empty.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachComponent(cc);
            cc.SetEnabledSilently(c.Enabled);
            map[c] = cc;
        }
        foreach (var child in original.Children)
            if (child.IsAlive) CreateNodes(child, copy, map, scene);
        return copy;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in GetContentFields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    /// <summary>Public instance fields and [ContentField] ones, up the type hierarchy, minus run-time state.</summary>
    private static FieldInfo[] GetContentFields(Type t)
    {
        lock (ContentFields)
        {
            if (ContentFields.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Stops at Component, so its own bookkeeping, such as the owning node, is not
            // overwritten. Each level is read separately because reflection does not return a base
            // class's private fields from the derived type.
            for (var type = t; type is not null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields keep what the new component's constructor gave them.
                    if (f.IsInitOnly || f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(ContentFieldAttribute))) list.Add(f);
                }
            }
            var arr = list.ToArray();
            ContentFields[t] = arr;
            return arr;
        }
    }

    /// <summary>
    /// Unlike GetContentFields, this takes private, readonly and run-time state fields too, because
    /// the plain objects it serves are created without running a constructor.
    /// </summary>
    private static FieldInfo[] GetAllFields(Type t)
    {
        lock (AllFields)
        {
            if (AllFields.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(object); type = type.BaseType)
                list.AddRange(type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var arr = list.ToArray();
            AllFields[t] = arr;
            return arr;
        }
    }

    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // A node or component inside the copied tree becomes its copy; one outside it is
                // not in the map and stays shared.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Asset:
            case string:
            case Delegate:
            case Type:
                return value;
            case CallbackListBase list:
                return list.CloneRemapped(map);
        }
        var t = value.GetType();
        if (t.IsValueType) return value; // structs are copied by value; their references are shared
        // Keeps shared references shared: if two fields hold the same list, both copies get the
        // same new list. It also ends the recursion when objects refer to each other in a circle.
        if (map.TryGetValue(value, out var seen)) return seen;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, array.Length);
            // Entered in the map before the elements are copied, so an element that leads back to
            // this array finds the copy. The branches below do the same.
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (value is IList srcList && t.IsGenericType)
        {
            // Needs a public parameterless constructor, which List<T> has.
            var copy = (IList)Activator.CreateInstance(t)!;
            map[value] = copy;
            foreach (var item in srcList) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (value is IDictionary srcDict && t.IsGenericType)
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            map[value] = copy;
            // Keys are copied as well, so a node used as a key is replaced by its counterpart.
            foreach (DictionaryEntry e in srcDict) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        if (t.IsClass && !t.IsAbstract)
        {
            // A plain value object embedded in content data: copied field by field.
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            map[value] = copy;
            foreach (var f in GetAllFields(t)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        // Reached by what no branch above can rebuild; the reference is then shared with the
        // original.
        return value;
    }
}
