using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Rollway.Engine;

/// <summary>
/// The coin magnet: an invisible sphere trigger of <see cref="EffectArea"/> that follows the ball and
/// pulls in every coin within reach, counting each as collected. It lasts until the scene ends.
/// </summary>
public sealed class Magnet : Component
{
    private const float PullSeconds = 0.5f;

    private readonly Queue<double> _chimesDue = new(32);
    private float _effectArea = 25f;
    private Transform? _player;

    /// <summary>Radius of the magnet's sphere trigger.</summary>
    public float EffectArea
    {
        get => _effectArea;
        set
        {
            _effectArea = value;
            KeepShape();
        }
    }

    /// <summary>The ball the magnet follows.</summary>
    public Transform? Player
    {
        get => _player;
        set => _player = value;
    }

    public void PlayAudio() => AudioManager.Manager?.PlayOneShot(AUDIO.PICKUP);

    protected override void Awake() => KeepShape();

    protected override void Update()
    {
        if (_player != null)
            Transform.Position = _player.Position;
        // Each pulled coin chimes as it arrives; the due times are kept here rather than in a timed call per coin.
        while (_chimesDue.Count > 0 && Time.Time + 1e-6 >= _chimesDue.Peek())
        {
            _chimesDue.Dequeue();
            PlayAudio();
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // A coin whose pickup animation is on is already being taken.
        if (!other.IsTrigger || other.GetComponent<PickupAnim>() is { Enabled: true })
            return;
        var tag = TagLookup.Of(other.GameObject);
        if (tag == null || !tag.IsTag(AllTags.Pickup))
            return;
        var coin = other.GameObject;
        other.Enabled = false;
        Destroy(other);
        var trigger = ScriptDepot.Main?.PlayerReference?.PlayerTrigger;
        if (trigger != null)
            trigger.EarnedCoins = 0;
        // Without a ball to fly to, the coin vanishes where it is.
        var anim = coin.GetComponent<PickupAnim>() ?? coin.AddComponent<PickupAnim>();
        anim.Animate(_player != null ? _player : coin.Transform, PullSeconds);
        _chimesDue.Enqueue(Time.Time + PullSeconds);
    }

    /// <summary>The magnet is always a sphere trigger on a kinematic body without gravity.</summary>
    private void KeepShape()
    {
        if (GameObject == null)
            return;
        var sphere = GetComponent<SphereCollider>() ?? AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = _effectArea;
        var body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }
}
