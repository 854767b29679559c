using System.Collections;
using System.Numerics;
using System.Reflection;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Timing;

namespace Wheelwing.Engine.Objects;

public sealed partial class SceneObject
{
    // Shared by every runtime in the process, so safe to fill from several threads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> CloneFields = new();

    /// <summary>Copies an object tree (a template or a live object) into the scene of its parent, or else of the original's runtime.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        var copy = CloneDetached(original);
        Attach(copy, parent, original);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = CloneDetached(original);
        Attach(copy, parent, original);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>Copies a component's object tree and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Behaviour
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original.Owner, null, map);
        Remap(map);
        Attach(copy, null, original.Owner);
        copy.Transform.SetPositionAndRotation(position, rotation);
        return (T)map[original];
    }

    private static SceneObject CloneDetached(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        Remap(map);
        return copy;
    }

    private static SceneObject CloneTree(SceneObject src, SceneObject? parentCopy, Dictionary<object, object> map)
    {
        // The template flag keeps the constructor from adding the object to the current scene as a
        // root.
        var o = new SceneObject(src.Name, template: true)
        {
            _tag = src._tag,
        };
        o._activeSelf = src._activeSelf;
        o.Transform.CopyLocalFrom(src.Transform);
        map[src] = o;
        map[src.Transform] = o.Transform;
        if (parentCopy is not null)
        {
            // Linked by hand because SetParent would by default rewrite the local pose just copied
            // to keep the world pose.
            o.Parent = parentCopy;
            parentCopy._children.Add(o);
        }
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.Owner = o;
            o._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src._children)
            if (!child.IsDestroyed) CloneTree(child, o, map);
        return o;
    }

    // References into the copied tree point to the copies; lists and arrays are copied, so copies do not
    // write into each other's (or the template's); handles of the original's timed calls and routines are dropped;
    // everything else stays shared.
    private static void Remap(Dictionary<object, object> map)
    {
        // Kept apart from map, which must not gain entries while its values are being enumerated.
        var lists = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var copy in map.Values)
        {
            if (copy is not Behaviour b) continue;
            foreach (var f in FieldsOf(b.GetType()))
            {
                object? v = f.GetValue(b);
                if (v is null) continue;
                if (map.TryGetValue(v, out var mapped)) f.SetValue(b, mapped);
                else if (v is Routine or TimedCall) f.SetValue(b, null);
                else if (v is IList list && IsCopiedList(v.GetType()))
                {
                    // A list shared inside the original tree stays shared inside the copy.
                    if (!lists.TryGetValue(v, out var listCopy)) lists[v] = listCopy = CopyList(list, v.GetType(), map);
                    f.SetValue(b, listCopy);
                }
            }
        }
    }

    /// <summary>
    /// Takes in one-dimensional arrays and exactly List&lt;T&gt;; a class derived from
    /// List&lt;T&gt;, or an int[,], stays shared.
    /// </summary>
    private static bool IsCopiedList(Type t) =>
        t.IsSZArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Copies one level deep: [child, null, outsider] becomes [copy of child, null, outsider], and
    /// a list held as an item is still the original's.
    /// </summary>
    private static object CopyList(IList list, Type t, Dictionary<object, object> map)
    {
        IList copy = t.IsArray ? Array.CreateInstance(t.GetElementType()!, list.Count) : (IList)Activator.CreateInstance(t)!;
        for (int i = 0; i < list.Count; i++)
        {
            object? item = list[i];
            if (item is not null && map.TryGetValue(item, out var m)) item = m;
            // An array has its full length already and cannot grow, while the new list is empty
            // and can only be appended to.
            if (t.IsArray) copy[i] = item;
            else copy.Add(item);
        }
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (CloneFields.TryGetValue(t, out var fields)) return fields;
        var list = new List<FieldInfo>();
        // Each class is asked for its own fields because GetFields on a derived type leaves out
        // the private fields of its bases. Stopping at Behaviour keeps Remap away from what that
        // class declares.
        for (var k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        fields = [.. list];
        CloneFields[t] = fields;
        return fields;
    }

    // A copy joins its parent's runtime, or else the original's own (a template belongs to the runtime that made it).
    private static void Attach(SceneObject copy, SceneObject? parent, SceneObject original)
    {
        Untemplate(copy);
        if (parent is not null)
        {
            copy.Parent = parent;
            parent._children.Add(copy);
            AssignRuntime(copy, parent.Runtime);
        }
        else (original.Runtime ?? original.Home ?? Runtime.Current).AddRoot(copy);
        copy.Runtime?.RefreshHierarchy(copy);
    }

    private static void Untemplate(SceneObject o)
    {
        o.IsTemplate = false;
        foreach (var c in o._children) Untemplate(c);
    }
}
