using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rollway.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed object
/// compares equal to null, so <c>obj == null</c> asks "is it missing?". (<c>is null</c> and
/// <c>?.</c> only test the reference; prefer <c>== null</c> for scene objects.)
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed (at the end of the frame in which Destroy was called).</summary>
    public bool IsDestroyed { get; internal set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aMissing = a is null || a.IsDestroyed;
        var bMissing = b is null || b.IsDestroyed;
        if (aMissing || bMissing)
            return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of this frame, or after <paramref name="delaySeconds"/> of game time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target == null)
            return;
        RuntimeOf(target).Lifecycle.Destroy(target, delaySeconds);
    }

    /// <summary>Keeps a root game object alive across scene changes by moving it to the persistent scene.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go == null)
            return;
        go.Runtime.Scenes.MoveToPersistent(go);
    }

    /// <summary>Creates a deep copy of <paramref name="original"/>'s object tree in the active scene (or under <paramref name="parent"/>).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject =>
        RuntimeOf(original).Templates.Instantiate(original, parent, worldPositionStays, null, null);

    /// <summary>Creates a copy placed at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject =>
        RuntimeOf(original).Templates.Instantiate(original, parent, true, position, rotation);

    /// <summary>The first active, enabled component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);

    private static Runtime RuntimeOf(EngineObject o) => o switch
    {
        GameObject go => go.Runtime,
        Component c => c.GameObject.Runtime,
        _ => Runtime.Current,
    };
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object not destroyed.</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.IsDestroyed;
}
