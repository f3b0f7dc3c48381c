/*
 * Clones a template in two passes, since a field may refer to an object that comes later in the
 * tree. CopyTree first builds the new objects with shallow component clones and records each
 * original with its copy in a map. Remap then rewrites the clones' fields through that map, and
 * OnCopied comes last. The returned root has no parent; Scene.Instantiate gives it one.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quorvane.Platform;

/// <summary>
/// Deep copy of an object subtree with its components. Component fields are copied member by
/// member; fields, arrays and lists that refer to objects or components inside the template
/// are pointed at their copies; lists and arrays are never shared with the template. Event
/// handlers and other delegates are not copied: a copy starts with none, and its components'
/// creation and start calls subscribe again as they did on the template.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Copy(GameObject template)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(template, null, map, copies);
        // An object outside the template has no entry and maps to itself, so the copy goes on
        // referring to the same one.
        object Map(object o) => map.TryGetValue(o, out var m) ? m : o;
        foreach (var c in copies) Remap(c, Map);
        // A loop of its own, so that each OnCopied call finds the fields of all the copies already
        // remapped.
        foreach (var c in copies) c.OnCopied(Map);
        return root;
    }

    private static GameObject CopyTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var dst = new GameObject(src.Name, parent)
        {
            Tag = src.Tag,
            LocalPosition = src.LocalPosition,
            LocalScale = src.LocalScale,
            ChildOffset = src.ChildOffset,
        };
        dst.SetActive(src.ActiveSelf);
        map[src] = dst;
        foreach (var c in src.Components)
        {
            // MemberwiseClone copies each field as it stands, life flags included. Left set,
            // LifeAwoken and LifeStarted would make the scene's RunAwake and RunStart skip the
            // copy.
            var copy = (Component)CloneMethod.Invoke(c, null)!;
            copy.LifeAwoken = false;
            copy.LifeStarted = false;
            copy.LifeDestroyed = false;
            copy.Attach(null!);
            map[c] = copy;
            copies.Add(copy);
            dst.AddComponent(copy);
        }
        foreach (var ch in src.Children) CopyTree(ch, dst, map, copies);
        return dst;
    }

    private static FieldInfo[] Fields(Type t) => FieldCache.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type leaves out the private fields of its base classes, so each
        // level is asked for its own.
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.Where(f => f.Name != "_gameObject").ToArray();
    });

    private static void Remap(Component c, Func<object, object> map)
    {
        foreach (var f in Fields(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null) continue;
            if (v is Delegate) { f.SetValue(c, null); continue; }
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, Func<object, object> map)
    {
        switch (v)
        {
            case GameObject or Component:
                return map(v);
            case string:
                return v;
            case Array a:
            {
                var copy = (Array)a.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    // Value items already came over with Clone. With A inside the template and X
                    // outside it, [A, null, X] becomes [copy of A, null, X].
                    if (item != null && !item.GetType().IsValueType) copy.SetValue(RemapValue(item, map), i);
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list)
                    copy.Add(item == null || item.GetType().IsValueType ? item : RemapValue(item, map));
                return copy;
            }
            // Anything else, such as a dictionary, comes back as the same reference, so Remap
            // leaves the field alone and the copy shares that object with the template.
            default:
                return v;
        }
    }
}
