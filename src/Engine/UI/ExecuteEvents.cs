namespace Rollway.Engine.UI;

/// <summary>
/// Finds the object that handles an event (the object itself or its nearest parent with an active,
/// enabled handler) and calls every such handler on it. A handler that throws is logged and the
/// others still run.
/// </summary>
internal static class ExecuteEvents
{
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        if (start == null)
            return null;
        for (var t = start!.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy)
            return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every handler of <paramref name="go"/>; false when it has none.</summary>
    public static bool Execute<T, TArg>(GameObject? go, TArg argument, Action<T, TArg> call) where T : class
    {
        if (go == null || !go!.ActiveInHierarchy)
            return false;
        var handled = false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            handled = true;
            try
            {
                call(handler, argument);
            }
            catch (Exception e)
            {
                go.Runtime.Log.Error($"{components[i].GetType().Name} on '{go.Name}' threw while handling {typeof(T).Name}: {e}", components[i]);
            }
        }
        return handled;
    }

    /// <summary>Sends the event to the handling object at or above <paramref name="start"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? start, TArg argument, Action<T, TArg> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        Execute(target, argument, call);
        return target;
    }
}
