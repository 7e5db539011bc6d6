using System.Numerics;
using Quenlo.Essentials.Audio;
using Rollway.Engine;

/// <summary>
/// The keeper of a level run: the coin balance, the lives and extra chances of the run, the last
/// checkpoint, and the respawn after a fall. Also the game-time scale and the store page for bound controls.
/// </summary>
public sealed partial class GameManager : Component
{
    private Vector3 checkpoint;
    private int _totalLife;
    private int _currentChance;
    private Vector3 _playerCamPos;

    /// <summary>Where <see cref="RateUs"/> sends the player: this prefix followed by the package identifier.</summary>
    public string StoreListingPrefix { get; set; } = "";

    /// <summary>The persisted coin balance; every write is stored at once.</summary>
    public int COINS
    {
        get => Prefs.GetInt(PrefsManager.COINS, 0);
        set => Prefs.SetInt(PrefsManager.COINS, value);
    }

    public int LifeLeft => _totalLife;

    /// <summary>Extra chances left in the run.</summary>
    public int ChancesLeft => _currentChance;

    /// <summary>Where the ball is put back; the world origin until a checkpoint is reached.</summary>
    public Vector3 Checkpoint => checkpoint;

    /// <summary>The global game-time scale: 1 is normal speed, 0 freezes everything on game time.</summary>
    public float SetTimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    private static ScriptDepot Depot => ScriptDepot.Main!;

    private GameRules.LifeRule Rules => Depot.GameRules.LifeRules;

    protected override void Start()
    {
        var followCamera = Depot.PlayerReference?.FollowCamera;
        if (followCamera != null)
            _playerCamPos = followCamera.Transform.Position;
    }

    /// <summary>Adds to the balance, which stops at the ends of the int range rather than wrapping around.</summary>
    public void IncrementCoins(int IncrementAmount) => COINS = MathUtil.SaturatingAdd(COINS, IncrementAmount);

    public void InitilizeLife()
    {
        _totalLife = Rules.TotalLife;
        _currentChance = Rules.ChanceLimit;
        Depot.UIManager?.SpawnLife(Rules.TotalLife);
    }

    public void SaveCheckPoint(Vector3 checkpoint)
    {
        var followCamera = Depot.PlayerReference?.FollowCamera;
        if (followCamera != null)
            _playerCamPos = followCamera.Transform.Position;
        this.checkpoint = checkpoint;
    }

    /// <summary>Puts the ball back at the checkpoint, costs a life, and ends the run when lives and chances are gone.</summary>
    public void RespawnPlayer()
    {
        ResetPlayer();
        ResetCam();
        var ui = Depot.UIManager;
        ui?.UpdateGetChanceItems(_currentChance > 0);
        _totalLife--;
        ui?.UpdateSkipLevelItems(Rules.TotalLife - _totalLife >= Rules.ShowSkipButtonAfter);
        ui?.UpdateLifeCount(_totalLife);
        if (_totalLife > 0)
            return;
        if (_currentChance > 0)
        {
            Depot.ActionManager.OnOutOfLife.Raise();
            AudioManager.Manager?.PlayOneShot(AUDIO.LOSE);
            Log.Info("out of Balls ");
        }
        else
        {
            Depot.ActionManager.OnLose.Raise();
            AudioManager.Manager?.PlayOneShot(AUDIO.NO_MORE_LIFE);
            Log.Info("lose ");
        }
    }

    /// <summary>Puts the ball at the checkpoint and stops it; its rotation is kept.</summary>
    public void ResetPlayer()
    {
        var player = Depot.PlayerReference;
        if (player == null)
            return;
        // A respawned ball rides no lift, whatever it was on when it fell.
        player.PlayerTrigger?.LeaveLift();
        player.Transform.Position = checkpoint;
        if (player.Rigidbody != null)
        {
            player.Rigidbody.Velocity = Vector3.Zero;
            player.Rigidbody.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Cuts the follow camera back to the checkpoint's view and revives the ball controller.</summary>
    public void ResetCam()
    {
        var player = Depot.PlayerReference;
        if (player == null)
            return;
        var followCamera = player.FollowCamera;
        followCamera?.GameObject.SetActive(false);
        if (followCamera != null)
            followCamera.Transform.Position = _playerCamPos;
        player.PlayerController?.Revive();
        followCamera?.GameObject.SetActive(true);
    }

    /// <summary>Opens a web or store address in the desktop's browser.</summary>
    public void OpenURL(string url) => Device.OpenUrl(url);

    /// <summary>Opens the game's own store page.</summary>
    public void RateUs() => OpenURL(StoreListingPrefix + Device.PackageIdentifier);

    /// <summary>Extra chances are taken by the reward actions; this is their way in.</summary>
    internal void UseChance() => _currentChance--;
}
