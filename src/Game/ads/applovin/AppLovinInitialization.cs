using System.Collections;
using Rollway.Engine;
using Rollway.Sdk.AppLovin;

namespace VelmoraAssets.AppLovin;

/// <summary>Starts the MAX SDK and, once it has started, runs the designer's after-start actions with their delays. Child of the MAX manager.</summary>
public class AppLovinInitialization : Component
{
    private OnInitializedEvent[] _onInitializedEvents = [];
    private Action? _callback;
    private bool _subscribed;

    /// <summary>One action to run after the SDK has started, <see cref="Delay"/> game seconds after the one before.</summary>
    public sealed record OnInitializedEvent(float Delay, GameEvent Action);

    public OnInitializedEvent[] _OnInitializedEvents
    {
        get => _onInitializedEvents;
        set => _onInitializedEvents = value ?? [];
    }

    public void Init(Action? callback)
    {
        _callback = callback;
        if (!_subscribed)
        {
            _subscribed = true;
            MaxSdkCallbacks.OnSdkInitializedEvent += Initialized;
        }
        try
        {
            MaxSdk.InitializeSdk();
        }
        catch (Exception e)
        {
            Log.Warning("MAX SDK could not be initialised: " + e.Message, this);
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
            MaxSdkCallbacks.OnSdkInitializedEvent -= Initialized;
    }

    private void Initialized(MaxSdkConfiguration configuration)
    {
        if (Device.IsDevelopmentBuild)
            MaxSdk.ShowMediationDebugger();
        Log.Info("MAX SDK Initialized", this);
        _callback?.Invoke();
        StartCoroutine(AfterInitialization());
    }

    private IEnumerator AfterInitialization()
    {
        foreach (var action in _onInitializedEvents)
        {
            yield return new WaitForSeconds(action.Delay);
            action.Action?.Invoke();
        }
    }
}
