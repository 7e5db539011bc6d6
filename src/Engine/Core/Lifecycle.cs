/*
 * Drives components through awake, enable, start, per-frame calls, disable and destroy, recording
 * progress in flags on the component. Adding a component, or changing an active or enabled flag,
 * awakens and enables what is live at once and queues its start; RunPendingStarts then puts it on
 * the call lists that the per-frame passes walk. Disabling takes it off those lists, and
 * FlushDestroys carries out the queued destroys. Handlers can re-enter this code, so the awake,
 * enable and start flags are set before the handler runs, and conditions are read again after it.
 */
namespace Rollway.Engine;

/// <summary>
/// Calls the components' lifecycle methods at the right moments: awake and enable when an object
/// becomes active in a live scene, start before the first update, the per-frame methods, and
/// disable and destroy on the way out. Destroys are deferred to the end of the frame. An exception
/// thrown by a component is logged as an error and does not stop the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _pendingStarts = [];
    private readonly List<EngineObject> _pendingDestroys = [];
    private readonly List<(EngineObject Target, double Due)> _delayedDestroys = [];
    private readonly CallList _fixedUpdates = new();
    private readonly CallList _updates = new();
    private readonly CallList _lateUpdates = new();
    private readonly CallList _pauseListeners = new();

    /// <summary>
    /// Held in static fields, with the lifecycle passed as an argument, so the per-frame passes
    /// need no new delegate.
    /// </summary>
    private static readonly Action<Lifecycle, Component> CallFixedUpdate = static (l, c) => l.Guard(c, "FixedUpdate", static c => c.CallFixedUpdate());
    private static readonly Action<Lifecycle, Component> CallUpdate = static (l, c) => l.Guard(c, "Update", static c => c.CallUpdate());
    private static readonly Action<Lifecycle, Component> CallLateUpdate = static (l, c) => l.Guard(c, "LateUpdate", static c => c.CallLateUpdate());

    public Lifecycle(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// A depth rather than a flag, so that suspensions can nest; calls resume once it is back at 0.
    /// </summary>
    private int _suspended;

    public int UpdateCount => _updates.Count;

    /// <summary>Holds back every lifecycle call until the returned scope ends (while a template copy is assembled).</summary>
    public SuspendScope Suspend()
    {
        // Nothing is queued meanwhile: additions and changes of active or enabled flags return
        // early, and ActiveInHierarchy keeps its old value, so the objects need a
        // RefreshActivation afterwards. Dispose the scope exactly once, because each Dispose
        // lowers the count.
        _suspended++;
        return new SuspendScope(this);
    }

    internal readonly struct SuspendScope(Lifecycle lifecycle) : IDisposable
    {
        public void Dispose() => lifecycle._suspended--;
    }

    private static bool IsLive(GameObject go) => go.ActiveInHierarchy && go.Scene.IsLive && !go.IsDestroyed;

    // ---- entering ----

    public void ComponentAdded(Component component)
    {
        if (_suspended > 0 || !IsLive(component.GameObject))
            return;
        Awaken(component);
        // Awake may have switched the component or its object off, or already led to the enable,
        // so the conditions are read after it.
        if (component.Enabled && !component.IsEnabledCalled && IsLive(component.GameObject))
            CallEnable(component);
    }

    /// <summary>Brings the object's subtree in line with its active flags: awake/enable what became live, disable what did not.</summary>
    public void RefreshActivation(GameObject go)
    {
        if (_suspended > 0)
            return;
        var parent = go.Transform.Parent;
        Refresh(go, parent is null || parent.GameObject.ActiveInHierarchy);
    }

    private void Refresh(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed)
            return;
        var wasActive = go.ActiveInHierarchy;
        var active = go.ActiveSelf && parentActive;
        go.ActiveInHierarchy = active;
        var live = active && go.Scene.IsLive;
        var components = go.Components;
        // Indexed, with Count read on each pass, because a handler may add components to this same
        // list; foreach would throw.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (live)
            {
                Awaken(c);
                if (c.Enabled && !c.IsEnabledCalled && IsLive(go))
                    CallEnable(c);
            }
            else
            {
                if (c.IsEnabledCalled)
                    CallDisable(c);
                // Routines stop when the object goes from active to inactive, not when a component
                // alone is disabled.
                if (wasActive && !active)
                    _runtime.Routines.StopAll(c);
            }
        }
        var children = go.Transform.Children;
        // Reads the flag again instead of the local value, since a handler above may have toggled
        // this object.
        for (var i = 0; i < children.Count; i++)
            Refresh(children[i].GameObject, go.ActiveInHierarchy);
    }

    public void RefreshEnabled(Component c)
    {
        if (_suspended > 0 || c.IsDestroyed || !IsLive(c.GameObject))
            return;
        // Enabled is the wanted state and IsEnabledCalled the one last announced; acting on a
        // difference alone makes a repeated refresh do nothing.
        if (c.Enabled && !c.IsEnabledCalled)
            CallEnable(c);
        else if (!c.Enabled && c.IsEnabledCalled)
            CallDisable(c);
    }

    private void Awaken(Component c)
    {
        if (c.IsAwake)
            return;
        // Set before the call, so neither a nested activation nor an exception in Awake leads to a
        // second run.
        c.IsAwake = true;
        Guard(c, "Awake", static c => c.CallAwake());
    }

    private void CallEnable(Component c)
    {
        c.IsEnabledCalled = true;
        Guard(c, "OnEnable", static c => c.CallOnEnable());
        // OnEnable may have disabled the component again; going on would put a disabled component
        // on the call lists.
        if (!c.IsEnabledCalled)
            return;
        // A component that has started before rejoins the lists directly. Otherwise it queues
        // once: enabled, disabled and enabled again before the pass, it still has one entry.
        if (c.IsStarted)
            AddToCallLists(c);
        else if (!c.StartPending)
        {
            c.StartPending = true;
            _pendingStarts.Add(c);
        }
    }

    private void CallDisable(Component c)
    {
        c.IsEnabledCalled = false;
        // A start still queued is left in place; RunPendingStarts skips it if the component is
        // disabled by then.
        RemoveFromCallLists(c);
        Guard(c, "OnDisable", static c => c.CallOnDisable());
    }

    /// <summary>Whether some component enabled since the last pass waits for its start.</summary>
    public bool HasPendingStarts => _pendingStarts.Count > 0;

    /// <summary>Runs start for every component enabled since the last pass (including those enabled by a start).</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            // Cleared before the skip below, so a component that is disabled now can queue again
            // at its next enable.
            c.StartPending = false;
            if (c.IsStarted || c.IsDestroyed || !c.IsEnabledCalled)
                continue;
            c.IsStarted = true;
            Guard(c, "Start", static c => c.CallStart());
            if (c.IsEnabledCalled && !c.IsDestroyed)
                AddToCallLists(c);
        }
        _pendingStarts.Clear();
    }

    private void AddToCallLists(Component c)
    {
        var methods = LifecycleMethods.Of(c.GetType());
        if (methods.FixedUpdate)
            _fixedUpdates.Add(c);
        if (methods.Update)
            _updates.Add(c);
        if (methods.LateUpdate)
            _lateUpdates.Add(c);
        if (methods.ApplicationPause)
            _pauseListeners.Add(c);
    }

    private void RemoveFromCallLists(Component c)
    {
        var methods = LifecycleMethods.Of(c.GetType());
        if (methods.FixedUpdate)
            _fixedUpdates.Remove(c);
        if (methods.Update)
            _updates.Remove(c);
        if (methods.LateUpdate)
            _lateUpdates.Remove(c);
        if (methods.ApplicationPause)
            _pauseListeners.Remove(c);
    }

    // ---- per frame ----

    public void RunFixedUpdates() => _fixedUpdates.ForEach(this, CallFixedUpdate);

    public void RunUpdates() => _updates.ForEach(this, CallUpdate);

    public void RunLateUpdates() => _lateUpdates.ForEach(this, CallLateUpdate);

    /// <summary>
    /// The state argument carries the pause value here, so the lifecycle is reached through the
    /// component.
    /// </summary>
    public void SendApplicationPause(bool paused) =>
        _pauseListeners.ForEach(paused, static (p, c) => c.GameObject.Runtime.Lifecycle.Guard(c, "OnApplicationPause", c => c.CallOnApplicationPause(p)));

    // ---- leaving ----

    public void Destroy(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, _runtime.Time.Time + delaySeconds));
            return;
        }
        if (!_pendingDestroys.Contains(target))
            _pendingDestroys.Add(target);
    }

    /// <summary>End of frame: destroys everything destroyed during the frame (and what their destroy handlers destroy).</summary>
    public void FlushDestroys()
    {
        var now = _runtime.Time.Time;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The tolerance absorbs rounding in the clock: an entry due at 2.0 is taken at
            // 1.9999995 instead of a frame later.
            if (_delayedDestroys[i].Due <= now + 1e-6)
            {
                Destroy(_delayedDestroys[i].Target, 0f);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Count is read on each pass, so objects that handlers destroy without a delay join this
        // same flush.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            switch (_pendingDestroys[i])
            {
                case GameObject go:
                    DestroyImmediate(go);
                    break;
                case Component c:
                    DestroyImmediate(c);
                    break;
            }
        }
        _pendingDestroys.Clear();
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // Checked before the detach, while the parent link still tells a root from a child.
        if (go.Transform.Parent is null)
            go.Scene.RemoveRoot(go);
        go.Transform.DetachFromParentForDestroy();
        DestroyTree(go);
    }

    /// <summary>
    /// Disables from the top down but destroys from the bottom up. For a parent P with child C the
    /// order is P.OnDisable, C.OnDisable, C.OnDestroy, P.OnDestroy.
    /// </summary>
    private void DestroyTree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsEnabledCalled)
                CallDisable(components[i]);
        }
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].GameObject);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsAwake && !c.IsDestroyed)
                Guard(c, "OnDestroy", static c => c.CallOnDestroy());
            _runtime.Routines.StopAll(c);
            // Marked after OnDestroy, because a destroyed object equals null and the handler could
            // no longer compare itself normally.
            c.IsDestroyed = true;
        }
        go.ActiveInHierarchy = false;
        go.IsDestroyed = true;
    }

    public void DestroyImmediate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Transform)
        {
            _runtime.Log.Error($"A transform cannot be destroyed on its own; destroy {c.Name} instead", c);
            return;
        }
        if (c.IsEnabledCalled)
            CallDisable(c);
        if (c.IsAwake)
            Guard(c, "OnDestroy", static c => c.CallOnDestroy());
        _runtime.Routines.StopAll(c);
        // Detached after the handlers, so GetComponent still finds the component during OnDisable
        // and OnDestroy.
        c.GameObject.Detach(c);
        c.IsDestroyed = true;
    }

    /// <summary>
    /// Flags set before the call stand even when it throws: a component whose Start failed counts
    /// as started and still gets its updates.
    /// </summary>
    private void Guard(Component c, string phase, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"{c.GetType().Name}.{phase} on '{c.Name}' threw {e}", c);
        }
    }
}
