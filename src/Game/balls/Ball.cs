using Rollway.Engine;

/// <summary>
/// One ball of the catalogue: designer data plus its ownership, which lives in the preference store
/// under the ball's own name (present = owned) and, while locked, its ad progress under the name
/// followed by "_Ad". Nothing is cached: every question reads the store of the running game, so a
/// change made by any path is seen by the next one. A look left for later (<see cref="DressOnFirstUse"/>)
/// is made the first time the model, orbit or icon is asked for.
/// </summary>
public class Ball : IBallParts, IBallPurchase, IBallSprites
{
    private const string AD_SUFFIX = "_Ad";

    private string _name = "";
    private string _adKey = AD_SUFFIX;
    private GameObject? _mainBall;
    private GameObject? _orbit;
    private Texture? _icon;
    private Func<Texture>? _iconLater;
    private Action<Ball>? _dress;

    // ---- IBallParts ----

    public virtual GameObject? MainBall
    {
        get
        {
            EnsureDressed();
            return _mainBall;
        }
        set => _mainBall = value;
    }

    public virtual GameObject? Orbit
    {
        get
        {
            EnsureDressed();
            return _orbit;
        }
        set => _orbit = value;
    }

    // ---- IBallPurchase ----

    public virtual bool IsEventBall { get; set; }

    public virtual bool IsPremiun { get; set; }

    public virtual bool IsFree { get; set; }

    public virtual int CashAmount { get; set; }

    public virtual int AdAmount { get; set; }

    /// <summary>True when the ownership key is present, whatever value it holds.</summary>
    public virtual bool IsUnlocked() => Prefs.HasKey(_name);

    public virtual void Purchase() => Prefs.SetInt(_name, 1);

    // ---- IBallSprites ----

    public virtual Texture? Icon
    {
        get
        {
            EnsureDressed();
            if (_iconLater is { } later)
            {
                _iconLater = null;
                _icon = later();
            }
            return _icon;
        }
        set
        {
            _iconLater = null;
            _icon = value;
        }
    }

    // ---- the look, made on first use ----

    /// <summary>True once the model, orbit and icon are made (or were set), though the icon may still be drawing.</summary>
    public bool IsDressed => _dress is null;

    /// <summary>Leaves the look to <paramref name="dress"/>, run once, the first time any part of it is asked for (or by <see cref="EnsureDressed"/>).</summary>
    public void DressOnFirstUse(Action<Ball> dress) => _dress = dress;

    /// <summary>Makes the look now if it was left for later.</summary>
    public void EnsureDressed()
    {
        if (_dress is not { } dress)
            return;
        _dress = null;
        dress(this);
    }

    /// <summary>The icon is being drawn elsewhere: the first read of <see cref="Icon"/> takes it from <paramref name="later"/> (waiting for it if need be).</summary>
    public void SetIconLater(Func<Texture> later)
    {
        _icon = null;
        _iconLater = later;
    }

    // ---- plain data ----

    /// <summary>The ball's identity and the key of its ownership.</summary>
    public string Name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            _adKey = _name + AD_SUFFIX;
        }
    }

    public Specs Specs { get; set; }

    /// <summary>Name of the ball's look (model, material and icon) in content.</summary>
    public string Skin { get; set; } = "";

    /// <summary>The ball's main colour, for drawing it where no model or icon is at hand.</summary>
    public Color Color { get; set; } = Color.White;

    // ---- ownership and ad progress ----

    /// <summary>The key under which the rewarded ads watched toward this ball are counted.</summary>
    public string AdKey => _adKey;

    public bool Purchased
    {
        get => Prefs.HasKey(_name);
        set
        {
            if (value)
                Prefs.SetInt(_name, 1);
            else
                Prefs.DeleteKey(_name);
        }
    }

    /// <summary>Rewarded ads watched so far toward unlocking (0 when none is recorded).</summary>
    public int AdWatch
    {
        get => Prefs.GetInt(_adKey);
        set => Prefs.SetInt(_adKey, value);
    }

    public int WatchedAd => AdWatch;

    /// <summary>Counts one watched ad; reaching <see cref="AdAmount"/> unlocks the ball and clears the progress.</summary>
    public void AdWatched()
    {
        AdWatch += 1;
        if (AdWatch < AdAmount)
            return;
        Prefs.SetInt(_name, 1);
        Prefs.DeleteKey(_adKey);
    }

    /// <summary>Gives a free ball to the player the first time; an existing ownership key is left as it is.</summary>
    public void InitializeOnStart()
    {
        if (IsFree && !Prefs.HasKey(_name))
            Prefs.SetInt(_name, 1);
    }

    public override string ToString() => _name;

    // A ball is designer data, not a scene object, so it reaches the store of the running game.
    private static PreferenceStore Prefs => Runtime.Current.Prefs;
}
