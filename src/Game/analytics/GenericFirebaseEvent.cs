using Rollway.Engine;
using VelmoraAssets.Networking;

namespace VelmoraAssets.Firebase;

/// <summary>
/// The door game code uses for its own gameplay events: it marks each name with the connectivity
/// probe's verdict ("_online" or "_offline") before handing it to <see cref="FirebaseManager"/>.
/// </summary>
public class GenericFirebaseEvent : Component
{
    public const string ONLINE_SUFFIX = "_online";
    public const string OFFLINE_SUFFIX = "_offline";

    private static GenericFirebaseEvent? _main;

    /// <summary>
    /// The shared instance: the registered one, else the first found in the loaded scenes, else a
    /// new persistent object named "GenericFirebaseEvent". Main thread only.
    /// </summary>
    public static GenericFirebaseEvent Main
    {
        get
        {
            var live = LiveInstance.Of(_main);
            if (live != null)
                return live;
            _main = FindObjectOfType<GenericFirebaseEvent>();
            if (_main == null)
            {
                var holder = new GameObject(nameof(GenericFirebaseEvent));
                _main = holder.AddComponent<GenericFirebaseEvent>();
                DontDestroyOnLoad(holder);
            }
            return _main;
        }
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (LiveInstance.Of(_main) == null)
            _main = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_main, this))
            _main = null;
    }

    public void LogEvent(string name) => LogEvent(name, this);

    /// <summary>
    /// Logs <paramref name="name"/> with the connectivity suffix, <paramref name="fireBy"/> as sender.
    /// Without a connectivity detector the event counts as offline; without a manager it is dropped.
    /// </summary>
    public void LogEvent(string name, EngineObject? fireBy)
    {
        var manager = FirebaseManager.Main;
        if (manager == null)
            return;
        var detector = ConnectionDetector.Main;
        manager.LogEvent(name + (detector != null && detector.Available ? ONLINE_SUFFIX : OFFLINE_SUFFIX), fireBy);
    }

    public bool GetBool(string key) => FirebaseManager.Main is { } manager && manager.GetBool(key);

    public string GetString(string key) => FirebaseManager.Main is { } manager ? manager.GetString(key) : "";

    public long GetLong(string key) => FirebaseManager.Main is { } manager ? manager.GetLong(key) : 0;
}
