using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Rollway.Engine;

/// <summary>
/// Makes instances of templates: a deep copy of an object tree with its components and their field
/// values. References to objects and components inside the tree are remapped to the copy; references
/// outside it (and shared assets such as meshes or sounds) stay as they are. Plain records marked
/// [CopyWithTemplate], lists and arrays are copied too; events rebind listeners that are methods of
/// objects inside the tree. Fields marked [NotCopied] keep the fresh instance's value.
/// Copies keep the original's name (designer data compares names, so no suffix is added).
/// </summary>
internal sealed class Templates
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Runtime _runtime;

    public Templates(Runtime runtime)
    {
        _runtime = runtime;
    }

    public T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        var sourceRoot = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException("Only game objects and components can be instantiated", nameof(original)),
        };
        if (sourceRoot == null)
            throw new ArgumentException("Cannot instantiate a destroyed object", nameof(original));

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject copyRoot;
        using (_runtime.Lifecycle.Suspend())
        {
            copyRoot = CloneStructure(sourceRoot, map);
            foreach (var (source, copy) in map.ToArray())
            {
                if (source is Component sourceComponent)
                    CopyFields(sourceComponent, (Component)copy, map);
            }

            var transform = copyRoot.Transform;
            if (parent is not null)
                transform.SetParent(parent, worldPositionStays);
            if (rotation is { } r)
                transform.Rotation = r;
            if (position is { } p)
                transform.Position = p;
        }

        // The whole copy is in place before the first awake runs.
        _runtime.Lifecycle.RefreshActivation(copyRoot);
        return (T)map[original];
    }

    /// <summary>Creates the copy's objects and empty components (no lifecycle runs until the copy is complete).</summary>
    private GameObject CloneStructure(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, _runtime) { Layer = source.Layer };
        copy.SetActive(source.ActiveSelf);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
                continue;
            Component clone;
            if (component is Transform t)
            {
                clone = t.GetType() == typeof(Transform) ? copy.Transform : copy.AddComponent(t.GetType());
                clone.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
                clone.Transform.LocalScale = t.LocalScale;
            }
            else
            {
                clone = copy.AddComponent(component.GetType());
            }
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            var childCopy = CloneStructure(child.GameObject, map);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<object, object> map)
    {
        target.Enabled = source.Enabled;
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map));
    }

    /// <summary>Instance fields a template copy carries: those declared below the engine's base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(Transform); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NotCopiedAttribute), false))
                    fields.Add(f);
            }
        }
        return [.. fields];
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Delegate d:
                return RemapDelegate(d, map);
            case IRemappable r:
                if (map.TryGetValue(r, out var done))
                    return done;
                var clone = r.CloneRemapped(v => CopyValue(v, map));
                map[r] = clone;
                return clone;
            case Array array:
                return CopyArray(array, map);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return CopyList(list, map);
        }
        var type = value.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(CopyWithTemplateAttribute), true))
            return value;
        return CopyRecord(value, map);
    }

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        if (map.TryGetValue(array, out var done))
            return (Array)done;
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        map[array] = copy;
        for (var i = 0; i < array.Length; i++)
            copy.SetValue(CopyValue(array.GetValue(i), map), i);
        return copy;
    }

    private static IList CopyList(IList list, Dictionary<object, object> map)
    {
        if (map.TryGetValue(list, out var done))
            return (IList)done;
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        map[list] = copy;
        foreach (var item in list)
            copy.Add(CopyValue(item, map));
        return copy;
    }

    /// <summary>Copies a plain [CopyWithTemplate] record field by field.</summary>
    private static object CopyRecord(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var done))
            return done;
        var type = value.GetType();
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = copy;
        for (var current = type; current is not null && current != typeof(object); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                f.SetValue(copy, f.IsDefined(typeof(NotCopiedAttribute), false) ? f.GetValue(value) : CopyValue(f.GetValue(value), map));
        }
        return copy;
    }

    /// <summary>A listener bound to a method of an object inside the tree is rebound to that object's copy.</summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var remapped = new Delegate[parts.Length];
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Target is EngineObject target && map.TryGetValue(target, out var copy))
            {
                remapped[i] = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
                changed = true;
            }
            else
            {
                remapped[i] = part;
            }
        }
        return changed ? Delegate.Combine(remapped)! : d;
    }
}
