using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>Which contact messages a component type overrides; only those components are called, and only pairs someone listens to are captured.</summary>
[Flags]
internal enum ContactMessages
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
    Collision = CollisionEnter | CollisionStay | CollisionExit,
}

internal static class ContactMessagesOf
{
    // Boxed values: a dictionary of reference types runs the framework's precompiled shared code,
    // where one of an enum is compiled on its first use, in a level's first frame.
    private static readonly ConcurrentDictionary<Type, object> Cache = new();

    public static ContactMessages Type(Type type) => (ContactMessages)Cache.GetOrAdd(type, static t => Find(t));

    private static ContactMessages Find(Type t) =>
        (Overrides(t, "OnTriggerEnter", typeof(Collider)) ? ContactMessages.TriggerEnter : 0)
        | (Overrides(t, "OnTriggerStay", typeof(Collider)) ? ContactMessages.TriggerStay : 0)
        | (Overrides(t, "OnTriggerExit", typeof(Collider)) ? ContactMessages.TriggerExit : 0)
        | (Overrides(t, "OnCollisionEnter", typeof(Collision)) ? ContactMessages.CollisionEnter : 0)
        | (Overrides(t, "OnCollisionStay", typeof(Collision)) ? ContactMessages.CollisionStay : 0)
        | (Overrides(t, "OnCollisionExit", typeof(Collision)) ? ContactMessages.CollisionExit : 0);

    /// <summary>The messages any component of <paramref name="go"/> listens to.</summary>
    public static ContactMessages Object(GameObject go)
    {
        var result = ContactMessages.None;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            result |= Type(components[i].GetType());
        return result;
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [parameter], null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
