using Rollway.Engine;

namespace VelmoraAssets.Firebase;

/// <summary>
/// Lets a control that calls one operation with one argument log an event or a screen with a sender:
/// first <see cref="Connect"/> the sender, then log; the sender is used once.
/// </summary>
public class FirebaseHandler : Component
{
    private EngineObject? _connectedObject;

    /// <summary>The sender named by the next call, or null.</summary>
    public EngineObject? ConnectedObject => _connectedObject;

    public void Connect(EngineObject sender) => _connectedObject = sender;

    public void LogEvent(string eventName)
    {
        if (_connectedObject is not { } sender)
        {
            Log.Warning("Logging Firebase Event through FirebaseHandler on " + Name + " requires a Connection to be Established first", this);
            return;
        }
        _connectedObject = null;
        FirebaseManager.Main?.LogEvent(eventName, sender);
    }

    public void SetScreen(string screenName)
    {
        if (_connectedObject is not { } sender)
        {
            Log.Warning("Setting Firebase Screen through FirebaseHandler on " + Name + " requires a Connection to be Established first", this);
            return;
        }
        _connectedObject = null;
        FirebaseManager.Main?.SetScreen(screenName, sender);
    }
}
