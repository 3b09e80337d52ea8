using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace StuntDrive.Engine;

/// <summary>
/// Copies a template hierarchy: objects, transforms and components field by field. References that point inside
/// the template (objects, transforms, components, and lists or arrays of them) are redirected to the copies;
/// everything else (meshes, materials, settings) is shared, as designers expect of templates.
/// </summary>
internal static class Cloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(Runtime runtime, SceneObject template, Transform? parent, (Vector3 pos, Quaternion rot)? pose = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Object.Scene ?? runtime.CreationScene;
        var root = CopyObject(runtime, template, scene, map);

        // Components: copy fields after every object exists, so cross references resolve.
        var pairs = new List<(Component src, Component dst)>();
        CollectComponents(template, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);

        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        if (pose is { } p) root.Transform.SetPositionAndRotation(p.pos, p.rot);

        // Attach the components and activate in one pass, top-down, as a freshly created object would.
        foreach (var (src, dst) in pairs)
        {
            var owner = (SceneObject)map[src.SceneObject];
            owner.AddComponentCore(dst);
            if (!src.Enabled) dst.Enabled = false;
        }
        ActivateCopies(template, map);
        return root;
    }

    private static SceneObject CopyObject(Runtime runtime, SceneObject src, Scene scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, runtime, scene);
        dst.SetActive(false); // stays dark until every component is in place
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var child in src.Transform.Children)
        {
            var c = CopyObject(runtime, child.Object, scene, map);
            c.Transform.SetParent(dst.Transform, keepWorldPose: false);
        }
        return dst;
    }

    private static void CollectComponents(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var copy = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            copy.ResetForCopy();
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children) CollectComponents(child.Object, map, pairs);
    }

    // Below the (still dark) root every copy takes its flag quietly; the root then wakes the whole copy at once,
    // so the copy's moments see all of it awake.
    private static void ActivateCopies(SceneObject src, Dictionary<object, object> map)
    {
        foreach (var child in src.Transform.Children) CopyFlags(child.Object, map);
        if (src.ActiveSelf) ((SceneObject)map[src]).SetActive(true);
    }

    private static void CopyFlags(SceneObject src, Dictionary<object, object> map)
    {
        ((SceneObject)map[src]).SetActiveSelfQuietly(src.ActiveSelf);
        foreach (var child in src.Transform.Children) CopyFlags(child.Object, map);
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var value = f.GetValue(src);
            if (value == null) continue;
            var mapped = value is Delegate d ? RemapDelegate(d, src, dst) : Remap(value, map);
            if (!ReferenceEquals(mapped, value)) f.SetValue(dst, mapped);
        }
    }

    private static object Remap(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case ICopiedPerClone own:
                return own.CopyForClone();
            case Array arr when IsReferenceList(arr.GetType().GetElementType()!):
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var me)) copy.SetValue(me, i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                                 IsReferenceList(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e != null && map.TryGetValue(e, out var me) ? me : e);
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// A copy starts with no listeners, as a fresh component does (listeners subscribe in their own moments);
    /// delegates bound to the copied component itself (cached handlers) follow it to the copy.
    /// </summary>
    private static Delegate? RemapDelegate(Delegate d, Component src, Component dst)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            if (!ReferenceEquals(part.Target, src)) continue;
            result = Delegate.Combine(result, Delegate.CreateDelegate(part.GetType(), dst, part.Method));
        }
        return result;
    }

    private static bool IsReferenceList(Type element) =>
        element == typeof(SceneObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element) ||
        element == typeof(object);

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });
}
