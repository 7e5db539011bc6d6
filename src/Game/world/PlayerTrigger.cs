using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.TagSystem;
using Quenlo.Monetization;
using Rollway.Engine;
using VelmoraAssets.Firebase;
using VelmoraAssets.Networking;

/// <summary>
/// Decides what happens when the ball touches something in the level, by the touched object's tag:
/// the finish, checkpoints, falls, lifts, coins and collapsing buckets through trigger volumes;
/// impact sounds, sparks and bumpers through solid contacts. Finish, checkpoint and coin objects act
/// once (their tags are taken away).
/// </summary>
public sealed class PlayerTrigger : Component
{
    public const string SPARK_PATH = "Particle System/3D/Spark";
    public const string MAGNET_VFX_PATH = "Magnet/VFX_magnet";

    private Transform? _currentLift;
    private ParticleEffect? _spark;
    private int earnedCoins;
    private bool winTriggered;

    /// <summary>Coins collected in this run. Writing ignores the value: it adds one pickup's worth and updates the HUD.</summary>
    public int EarnedCoins
    {
        get => earnedCoins;
        set
        {
            _ = value;
            var depot = ScriptDepot.Main!;
            earnedCoins += depot.GameRules.CoinConversion;
            depot.UIManager?.UpdateGameplayCoinText(earnedCoins);
        }
    }

    /// <summary>The finish has been reached in this run.</summary>
    public bool WinTriggered => winTriggered;

    /// <summary>The lift the ball is parented to, or none.</summary>
    public Transform? CurrentLift => _currentLift;

    /// <summary>The shared impact spark, once the first impact has made it.</summary>
    public ParticleEffect? Spark => _spark;

    private static ScriptDepot? Depot => ScriptDepot.Main;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = TagLookup.Of(other);
        if (tag == null)
            return;
        var touched = tag.GameObject;
        if (!winTriggered && tag.IsTag(AllTags.Win))
        {
            TagLookup.Remove(tag);
            Win(touched);
        }
        else if (tag.IsTag(AllTags.Checkpoint))
        {
            TagLookup.Remove(tag);
            if (ReachCheckpoint(touched))
                PlaySound(AUDIO.CHECKPOINT);
        }
        else if (!Fell(tag))
        {
            if (tag.IsTag(AllTags.Lift))
            {
                _currentLift = touched.Transform;
                Transform.SetParent(_currentLift, true);
            }
            else if (tag.IsTag(AllTags.Pickup))
            {
                TagLookup.Remove(tag);
                var anim = touched.GetComponent<PickupAnim>() ?? touched.AddComponent<PickupAnim>();
                anim.Animate(Transform);
                EarnedCoins = 0;
                PlaySound(AUDIO.PICKUP);
            }
            else if (tag.IsTag(AllTags.Parent_Bucket))
            {
                touched.GetComponent<BoxParent>()?.ActivateRigidbodies();
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = TagLookup.Of(other);
        if (tag == null || !tag.IsTag(AllTags.Lift) || _currentLift == null || tag.Transform != _currentLift)
            return;
        LeaveLift();
    }

    /// <summary>Takes the ball off the lift it rides, if any (it leaves the volume, or is sent back to a checkpoint).</summary>
    public void LeaveLift()
    {
        if (_currentLift == null && Transform.Parent == null)
            return;
        Transform.SetParent(null, true);
        _currentLift = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = TagLookup.Of(collision);
        if (tag == null)
            return;
        if (tag.IsTag(AllTags.Pipe_Track))
        {
            PlaySound(AUDIO.FENCE);
            HitParticle(collision);
        }
        else if (tag.IsTag(AllTags.Metal))
        {
            PlaySound(AUDIO.METAL);
            HitParticle(collision);
        }
        else if (tag.IsTag(AllTags.BeachBall) || tag.IsTag(AllTags.WoodHit))
        {
            PlaySound(AUDIO.POOKIE);
            HitParticle(collision);
            Bouncer(collision);
        }
        else
        {
            Fell(tag);
        }
    }

    /// <summary>Waits the win animation's length of game time, then raises the win state.</summary>
    public void ExecuteDelayWin() => StartCoroutine(DelayWin());

    /// <summary>Shows the shared spark at the first contact point, its up along the contact normal.</summary>
    public void HitParticle(Collision other)
    {
        if (_spark == null)
        {
            var template = Content.Load<GameObject>(SPARK_PATH);
            if (template == null)
                return;
            _spark = Instantiate(template).GetComponent<ParticleEffect>();
            if (_spark == null)
            {
                Log.Warning($"'{SPARK_PATH}' has no particle effect", this);
                return;
            }
        }
        if (other.ContactCount > 0)
        {
            var contact = other.GetContact(0);
            _spark.Transform.SetPositionAndRotation(contact.Point, QuaternionUtil.FromToRotation(Vector3.UnitY, contact.Normal));
        }
        _spark.Play();
    }

    /// <summary>Sets off the bumper that was hit, if it is one.</summary>
    public void Bouncer(Collision collision)
    {
        var bouncer = collision.Collider.GetComponent<BOUNCER>() ?? collision.GameObject.GetComponent<BOUNCER>();
        bouncer?.AnimateJiggle();
    }

    /// <summary>The in-world magnet offer: one rewarded ad, whose reward is the magnet.</summary>
    public void _3DTrigger(Tag tag, GameObject triggeredBy)
    {
        if (tag is null || tag.TagName != AllTags.Magnet)
            return;
        var analytics = GenericFirebaseEvent.Main;
        analytics.LogEvent("gp_magnet_rvd_click");
        if (ConnectionDetector.Main is { Available: true })
            analytics.LogEvent("gp_magnet_online_rvd_click");
        AdsManager.Instance?.ShowRewarded(-1, true,
            onViewSuccess: () => GenericFirebaseEvent.Main.LogEvent("gp_magnet_rvd_showed"),
            onAdClose: null,
            onViewFail: () => GenericFirebaseEvent.Main.LogEvent("gp_magnet_rvd_failed"),
            onRewardGranted: () => MagnetRewarded(triggeredBy));
    }

    private void MagnetRewarded(GameObject offer)
    {
        GenericFirebaseEvent.Main.LogEvent("gp_magnet_rvd_received");
        // The offer's own ad has been watched: the magnet is granted without a second one.
        Depot?.GameManager?.GrantMagnet(offer);
        var effect = Content.Load<GameObject>(MAGNET_VFX_PATH);
        if (effect != null)
            Instantiate(effect, Transform.Position, Quaternion.Identity);
    }

    /// <summary>A fall, the beach or water: back to the checkpoint, with the place's sound. False for any other tag.</summary>
    private bool Fell(TagComponent tag)
    {
        string? sound;
        if (tag.IsTag(AllTags.FallDetector))
            sound = null;
        else if (tag.IsTag(AllTags.Beach))
            sound = AUDIO.BEACH;
        else if (tag.IsTag(AllTags.Water))
            sound = AUDIO.WATER;
        else
            return false;
        Depot?.GameManager?.RespawnPlayer();
        if (sound is not null)
            PlaySound(sound);
        return true;
    }

    private void Win(GameObject finish)
    {
        winTriggered = true;
        Log.Info("Win Called by " + finish.Name, this);
        var depot = Depot;
        // The coin credit and what the scene binds to the finish (the level advance) are stored as one
        // step: a quit or crash at any moment of the win show finds both done or neither.
        using (Prefs.BeginTransaction())
        {
            depot?.ActionManager?.OnFinish.Raise();
            ExecuteDelayWin();
            depot?.GameManager?.IncrementCoins(earnedCoins);
        }
        PlaySound(AUDIO.END);
        var winAnim = finish.GetComponent<WinAnim>();
        var body = GetComponent<Rigidbody>();
        if (winAnim == null || body == null)
            Log.Warning($"The finish '{finish.Name}' has no {nameof(WinAnim)} to show", this);
        else
            winAnim.Animate(body);
    }

    /// <summary>Saves the checkpoint's respawn point; false when the object is not set up as a checkpoint.</summary>
    private bool ReachCheckpoint(GameObject touched)
    {
        var checkPoint = touched.GetComponent<CheckPoint>();
        if (checkPoint == null)
        {
            Log.Warning($"The checkpoint '{touched.Name}' has no {nameof(CheckPoint)}", this);
            return false;
        }
        checkPoint.DisableVFX();
        var position = checkPoint.GetValue;
        Log.Info("Checkpoint at " + Format(position), this);
        Depot?.GameManager?.SaveCheckPoint(position);
        return true;
    }

    private IEnumerator DelayWin()
    {
        var depot = Depot;
        yield return new WaitForSeconds(depot?.GameRules?.WinAnimDuration ?? 0f);
        Depot?.ActionManager?.OnWin.Raise();
    }

    private static void PlaySound(string name) => AudioManager.Manager?.PlayOneShot(name);

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");
}
