namespace Rollway.Sdk.Attribution;

/// <summary>Called when start-up of the attribution SDK completes; 0 is success.</summary>
public delegate void SEInitCompletedCallback(int code);

/// <summary>Called when attribution data arrives: an error code (0 for none) and the data, or null on an error.</summary>
public delegate void SEAttributionCallback(int errorCode, Dictionary<string, object>? attribution);

/// <summary>Start-up settings of the attribution SDK. Fields not set stay false, 0 or empty.</summary>
public sealed class SEConfig
{
    /// <summary>Records go to the SDK's debug channel (for development builds).</summary>
    public bool isDebugModel;

    /// <summary>The SDK writes its own console lines.</summary>
    public bool logEnabled;

    public bool isCoppaEnabled;

    public bool isKidsAppEnabled;

    public bool isGDPRArea;

    public SEAttributionCallback? attributionCallback;

    public SEInitCompletedCallback? initCompletedCallback;
}

/// <summary>How the SDK's remote configuration merges with the app's.</summary>
public enum SERCMergeType
{
    SERCMergeTypeDefault = 0,
    SERCMergeTypeUser = 1,
}

/// <summary>Settings of the attribution SDK's remote configuration.</summary>
public sealed class RCConfig
{
    public bool enable;

    public SERCMergeType mergeType;

    public Dictionary<string, object>? customIDProperties;

    public Dictionary<string, object>? customIDEventProperties;

    public Dictionary<string, object>? customIDUserProperties;
}
