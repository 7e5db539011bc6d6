using System.Numerics;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// A level volume (its box collider, a trigger of <see cref="BoxSize"/>) that fires scene events when
/// an object tagged <see cref="TargetTag"/> enters or leaves it; with <see cref="TriggerOneTimeOnly"/>
/// each event fires once per scene.
/// </summary>
public sealed class EventTrigger : Component
{
    private Vector3 _boxSize = Vector3.One;
    private bool _playerTriggered;
    private bool _playerExit;

    public Tag? TargetTag { get; set; }

    public GameEvent OnTriggerEvent { get; set; } = new();

    public GameEvent OnExitEvent { get; set; } = new();

    public bool TriggerOneTimeOnly { get; set; }

    /// <summary>The size of the trigger box, kept on the object's box collider.</summary>
    public Vector3 BoxSize
    {
        get => _boxSize;
        set
        {
            _boxSize = value;
            KeepBox();
        }
    }

    protected override void Awake() => KeepBox();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Matches(other) || (TriggerOneTimeOnly && _playerTriggered))
            return;
        Log.Info("Player Triggerd to  " + GameObject.Name, this);
        OnTriggerEvent.Invoke();
        _playerTriggered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Matches(other) || (TriggerOneTimeOnly && _playerExit))
            return;
        Log.Info("Player Triggerd to  " + GameObject.Name, this);
        OnExitEvent.Invoke();
        _playerExit = true;
    }

    private bool Matches(Collider other) => TargetTag is not null && TagLookup.Of(other) is { } tag && tag.IsTag(TargetTag.TagName);

    private void KeepBox()
    {
        if (GameObject == null)
            return;
        var box = GetComponent<BoxCollider>() ?? AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = _boxSize;
    }
}
