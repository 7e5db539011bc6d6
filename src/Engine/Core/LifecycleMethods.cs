/*
 * Finds by reflection which per-frame methods a component type overrides and caches the answer per
 * type, so adding to and removing from the call lists agree.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rollway.Engine;

/// <summary>Which per-frame methods a component type overrides; only those are put on the frame's call lists.</summary>
internal readonly record struct LifecycleMethods(bool Update, bool FixedUpdate, bool LateUpdate, bool ApplicationPause)
{
    private static readonly ConcurrentDictionary<Type, LifecycleMethods> Cache = new();

    public static LifecycleMethods Of(Type type) => Cache.GetOrAdd(type, static t => new LifecycleMethods(
        Overrides(t, "Update"),
        Overrides(t, "FixedUpdate"),
        Overrides(t, "LateUpdate"),
        Overrides(t, "OnApplicationPause", typeof(bool))));

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        // An inherited override counts, as the method found is declared below Component. A
        // same-named method that hides the original does not, since its base definition lies
        // elsewhere.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
