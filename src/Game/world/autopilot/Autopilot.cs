using System.Numerics;
using Rollway.Engine;

/// <summary>
/// Plays the level as a player does: it presses, drags and lifts the scripted pointer over the
/// screen, and the UI turns the drags into the ball controller's steering. It follows the level's
/// route, asking of each drag the change of velocity that turns the ball toward the route ahead at
/// the route's speed, waits for lift decks, lifts the finger before it would leave the screen, and
/// after a respawn carries on from the route point nearest the ball. It ends with a report:
/// finished, or failed with a reason (timeout, out of lives, stuck).
/// </summary>
public sealed class Autopilot : Component
{
    private const float Reach = 1.6f;
    private const float LiftReach = 0.6f;
    private const float DeckTolerance = 0.35f;
    private const float ScreenMargin = 40f;
    private const float Braking = 7f;
    private const float OfferReach = 16f;

    [NotCopied] private int _target = 1;
    [NotCopied] private bool _pressed;
    [NotCopied] private Vector2 _pointer;
    [NotCopied] private float _elapsed;
    [NotCopied] private float _sinceProgress;
    [NotCopied] private int _respawns;
    [NotCopied] private int _lives = -1;
    [NotCopied] private Vector3 _lastPosition;
    [NotCopied] private bool _started;
    [NotCopied] private AutopilotReport? _report;
    [NotCopied] private float? _finishedAt;
    [NotCopied] private string? _failure;
    [NotCopied] private PlayerInputHandler? _touch;
    [NotCopied] private Player3DTrigger[]? _offers;
    [NotCopied] private int _offersTapped;
    [NotCopied] private bool _tapping;

    /// <summary>The pointer it drags (the game's input source in an autoplay run).</summary>
    public ScriptedInput? Pointer { get; set; }

    /// <summary>The ball; the scene's <see cref="PlayerReference"/> when unset.</summary>
    public PlayerReference? Player { get; set; }

    /// <summary>The level played; the one the level manager built when unset.</summary>
    public LevelInfo? Level { get; set; }

    /// <summary>Seconds before giving up; 0 allows three times the level's par plus half a minute.</summary>
    public float TimeLimit { get; set; }

    /// <summary>Seconds without reaching the next route point before giving up.</summary>
    public float StuckAfter { get; set; } = 20f;

    /// <summary>How far along the route ahead of the ball it steers toward.</summary>
    public float LookAhead { get; set; } = 3f;

    /// <summary>Tap the rewarded offers in the level as the ball passes them; otherwise no drag starts on one.</summary>
    public bool TapsOffers { get; set; }

    /// <summary>Offers tapped in this run.</summary>
    public int OffersTapped => _offersTapped;

    /// <summary>Running out of lives does not end the run: whoever drives the screens may take another chance.</summary>
    public bool PlaysOnChances { get; set; }

    /// <summary>The outcome once the run has ended, else null.</summary>
    public AutopilotReport? Report => _report;

    /// <summary>Raised once with the outcome.</summary>
    public GameEvent<AutopilotReport> Completed { get; set; } = new();

    public int RouteIndex => _target;

    protected override void Start()
    {
        var actions = ScriptDepot.Main?.ActionManager;
        if (actions == null)
            return;
        actions.OnFinish.EVENT?.AddListener(() => _finishedAt ??= _elapsed);
        actions.OnLose.EVENT?.AddListener(() => _failure ??= "out of lives");
        actions.OnOutOfLife.EVENT?.AddListener(() =>
        {
            if (!PlaysOnChances)
                _failure ??= "out of lives";
        });
    }

    protected override void Update()
    {
        if (_report is not null)
            return;
        Resolve();
        var player = Player;
        var level = Level;
        if (player == null || level == null || Pointer is null || player.Rigidbody == null || level.Route.Length < 2)
        {
            End(false, "no ball, level, route or pointer");
            return;
        }
        var controller = player.PlayerController;
        _elapsed += Time.DeltaTime;
        if (_finishedAt is { } finished)
        {
            End(true, "finished", finished);
            return;
        }
        if (_failure is not null)
        {
            End(false, _failure);
            return;
        }
        if (_elapsed > TimeLimit)
        {
            End(false, "timeout");
            return;
        }

        var body = player.Rigidbody;
        var position = body.Position;
        if (!_started)
        {
            _started = true;
            _lastPosition = position;
        }
        if (Respawned(position, out var lifeLost))
            Resume(position, lifeLost);
        _lastPosition = position;

        if (TapsOffers && TapOffer(position))
            return;
        if (controller == null || controller.IsStall)
        {
            Lift();
            return;
        }
        Advance(position);
        _sinceProgress += Time.DeltaTime;
        if (_sinceProgress > StuckAfter)
        {
            End(false, "stuck");
            return;
        }
        Steer(controller, position, body.Velocity);
    }

    /// <summary>Finds the ball and the level the scene built, once they are there.</summary>
    private void Resolve()
    {
        var depot = ScriptDepot.Main;
        if (Player == null && depot != null)
            Player = depot.PlayerReference;
        if (Level == null && depot != null && depot.LevelManager != null && depot.LevelManager.CurrentLevel != null)
            Level = depot.LevelManager.CurrentLevel.GetComponent<LevelInfo>();
        if (TimeLimit <= 0f && Level != null)
            TimeLimit = Level.Par * 3f + 30f;
        if (_offers == null && Level != null)
            _offers = Level.GetComponentsInChildren<Player3DTrigger>();
    }

    /// <summary>
    /// A tap on the first untapped offer near the ball that is on screen: the finger lifts, comes down
    /// on the offer for one frame and lifts again. True while a tap takes the pointer.
    /// </summary>
    private bool TapOffer(Vector3 ball)
    {
        if (_tapping)
        {
            Pointer!.ReleasePointer();
            _tapping = false;
            return true;
        }
        var camera = Camera.Main;
        if (camera == null || _offers == null)
            return false;
        for (var i = 0; i < _offers.Length; i++)
        {
            var offer = _offers[i];
            if (offer == null || !offer.GameObject.ActiveInHierarchy || Vector3.Distance(offer.Transform.Position, ball) > OfferReach)
                continue;
            var at = camera.WorldToScreenPoint(offer.Transform.Position);
            if (at.Z <= 0f || at.X < ScreenMargin || at.Y < ScreenMargin || at.X > Screen.Width - ScreenMargin || at.Y > Screen.Height - ScreenMargin)
                continue;
            if (_pressed)
            {
                Lift();
                return true;
            }
            Pointer!.MovePointer(new Vector2(at.X, at.Y));
            Pointer.PressPointer();
            _tapping = true;
            _offersTapped++;
            // Tapped once: whatever the ad does, the offer is not tapped again.
            _offers[i] = null!;
            return true;
        }
        return false;
    }

    /// <summary>Whether a press at <paramref name="screenPoint"/> would tap an offer in the level.</summary>
    private bool OnOffer(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        return camera != null && Physics.Raycast(camera.ScreenPointToRay(screenPoint), out _, float.PositiveInfinity, GameLayers.OfferMask);
    }

    /// <summary>A life lost (the ball was put back at a checkpoint) or a jump of the ball's position (also a tube's landing).</summary>
    private bool Respawned(Vector3 position, out bool lifeLost)
    {
        var manager = ScriptDepot.Main?.GameManager;
        var lives = manager != null ? manager.LifeLeft : -1;
        lifeLost = _lives >= 0 && lives >= 0 && lives < _lives;
        _lives = lives;
        return lifeLost || Vector3.Distance(position, _lastPosition) > 6f;
    }

    /// <summary>Lifts the finger and goes on from the route point nearest the ball.</summary>
    private void Resume(Vector3 position, bool lifeLost)
    {
        if (lifeLost)
            _respawns++;
        Lift();
        var route = Level!.Route;
        var nearest = 0;
        for (var i = 1; i < route.Length; i++)
        {
            if (Vector3.DistanceSquared(route[i].At, position) < Vector3.DistanceSquared(route[nearest].At, position))
                nearest = i;
        }
        _target = Math.Min(nearest + 1, route.Length - 1);
        _sinceProgress = 0f;
    }

    /// <summary>Moves the target on past every point the ball has reached or passed.</summary>
    private void Advance(Vector3 position)
    {
        var route = Level!.Route;
        while (_target < route.Length - 1)
        {
            var point = route[_target];
            if (point.Lift != 0)
            {
                // A lift point is reached only with the deck there and the ball on it.
                if (!DeckAt(point) || Vector3.Distance(position, point.At) > LiftReach + (route[_target - 1].Lift == point.Lift ? 1.5f : 0f))
                    return;
            }
            else if (Vector3.Distance(position, point.At) > Reach && !Passed(route[_target - 1].At, point.At, position))
            {
                return;
            }
            _target++;
            _sinceProgress = 0f;
        }
    }

    private static bool Passed(Vector3 from, Vector3 to, Vector3 position)
    {
        var along = new Vector2(to.X - from.X, to.Z - from.Z);
        var offset = new Vector2(position.X - from.X, position.Z - from.Z);
        var length = along.LengthSquared();
        return length > 1e-6f && Vector2.Dot(offset, along) / length >= 1f && MathF.Abs(position.Y - to.Y) < 2f;
    }

    private bool DeckAt(RoutePoint point)
    {
        var lifts = Level!.Lifts;
        if (point.Lift < 1 || point.Lift > lifts.Length || lifts[point.Lift - 1] == null)
            return true;
        var deck = lifts[point.Lift - 1];
        return Vector3.Distance(deck.DeckTop + new Vector3(0f, LevelFile.BallRadius, 0f), point.At) < DeckTolerance;
    }

    private void Steer(TireController controller, Vector3 position, Vector3 velocity)
    {
        var route = Level!.Route;
        var point = route[_target];
        var previous = route[_target - 1];
        Vector3 desired;
        if (point.Lift != 0)
        {
            desired = LiftVelocity(point, previous, position);
        }
        else
        {
            var aim = AimPoint(position);
            var toAim = new Vector3(aim.X - position.X, 0f, aim.Z - position.Z);
            var speed = SpeedAhead(position);
            desired = toAim.LengthSquared() > 1e-6f ? Vector3.Normalize(toAim) * speed : Vector3.Zero;
        }
        var change = new Vector3(desired.X - velocity.X, 0f, desired.Z - velocity.Z) * 0.35f;
        var grounded = controller.IsGround;
        var limit = grounded ? 1.2f : 0.6f;
        if (change.Length() > limit)
            change = Vector3.Normalize(change) * limit;
        Drag(controller, change);
    }

    /// <summary>Boarding: wait before the deck until it is there with time to spare, then roll onto its middle; riding: keep to the middle.</summary>
    private Vector3 LiftVelocity(RoutePoint point, RoutePoint previous, Vector3 position)
    {
        var lifts = Level!.Lifts;
        var deck = point.Lift <= lifts.Length ? lifts[point.Lift - 1] : null;
        var riding = previous.Lift == point.Lift;
        Vector3 hold;
        if (riding)
            hold = deck != null ? deck.DeckTop + new Vector3(0f, LevelFile.BallRadius, 0f) : previous.At;
        else if (DeckAt(point) && (deck == null || deck.StopTimeLeft > 1.2f || Vector3.Distance(position, point.At) < 2.5f))
            hold = point.At;
        else
            hold = WaitingPlace(previous.At, point.At);
        var offset = new Vector3(hold.X - position.X, 0f, hold.Z - position.Z);
        var speed = MathF.Min(point.Speed, offset.Length() * 2f);
        return offset.LengthSquared() > 1e-6f ? Vector3.Normalize(offset) * speed : Vector3.Zero;
    }

    /// <summary>Where to wait for a deck: a little back from the last point before it, which is the edge of the track.</summary>
    private static Vector3 WaitingPlace(Vector3 edge, Vector3 deck)
    {
        var away = new Vector3(edge.X - deck.X, 0f, edge.Z - deck.Z);
        return away.LengthSquared() > 1e-6f ? edge + Vector3.Normalize(away) * 1.5f : edge;
    }

    /// <summary>The point <see cref="LookAhead"/> along the route from the ball's place on its current leg; never past a lift point.</summary>
    private Vector3 AimPoint(Vector3 position)
    {
        var route = Level!.Route;
        var from = route[_target - 1].At;
        var to = route[_target].At;
        var leg = to - from;
        var t = leg.LengthSquared() > 1e-6f ? MathUtil.Clamp01(Vector3.Dot(position - from, leg) / leg.LengthSquared()) : 1f;
        var at = from + leg * t;
        var left = LookAhead;
        for (var i = _target; i < route.Length; i++)
        {
            var next = route[i].At;
            var step = Vector3.Distance(at, next);
            if (step >= left)
                return at + (next - at) * (left / step);
            // Never past a lift point: the deck may not be there.
            if (route[i].Lift != 0)
                return next;
            left -= step;
            at = next;
        }
        return at;
    }

    /// <summary>The route's speed here, lowered early enough to meet slower stretches ahead.</summary>
    private float SpeedAhead(Vector3 position)
    {
        var route = Level!.Route;
        var speed = route[_target].Speed;
        var distance = Vector3.Distance(position, route[_target].At);
        for (var i = _target + 1; i < route.Length && distance < 20f; i++)
        {
            var reachable = MathF.Sqrt(route[i].Speed * route[i].Speed + 2f * Braking * distance);
            speed = MathF.Min(speed, reachable);
            distance += Vector3.Distance(route[i - 1].At, route[i].At);
        }
        return speed;
    }

    /// <summary>The drag, in pixels, that gives the ball <paramref name="change"/> of velocity, played on the pointer.</summary>
    private void Drag(TireController controller, Vector3 change)
    {
        var yaw = Camera.Main != null ? Camera.Main.Transform.EulerAngles.Y : 0f;
        var local = Vector3.Transform(change, Quaternion.Inverse(QuaternionUtil.Euler(0f, yaw, 0f)));
        var delta = new Vector2(local.X / (controller.dragForce * controller.xSens), local.Z / (controller.dragForce * controller.ySens)) / PixelScale();
        var pointer = Pointer!;
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (!_pressed)
        {
            _pointer = screen * 0.5f;
            // A drag that starts on an offer would tap it: start lower down instead.
            if (!TapsOffers && OnOffer(_pointer))
                _pointer = new Vector2(screen.X * 0.5f, screen.Y * 0.3f);
            pointer.MovePointer(_pointer);
            pointer.PressPointer();
            _pressed = true;
            return;
        }
        var next = _pointer + delta;
        if (next.X < ScreenMargin || next.Y < ScreenMargin || next.X > screen.X - ScreenMargin || next.Y > screen.Y - ScreenMargin)
        {
            // The finger would leave the screen: lift it and put it down again in the middle.
            Lift();
            return;
        }
        _pointer = next;
        pointer.MovePointer(next);
    }

    /// <summary>Reference units the steering makes of one pointer pixel (the touch area scales drags to its canvas).</summary>
    private float PixelScale()
    {
        _touch ??= FindObjectOfType<PlayerInputHandler>();
        return _touch != null ? _touch.ReferenceScale : 1f;
    }

    private void Lift()
    {
        if (!_pressed)
            return;
        Pointer?.ReleasePointer();
        _pressed = false;
    }

    private void End(bool finished, string reason, float? seconds = null)
    {
        Lift();
        var trigger = Player != null ? Player.PlayerTrigger : null;
        var conversion = Math.Max(1, ScriptDepot.Main?.GameRules?.CoinConversion ?? 1);
        var coins = trigger != null ? trigger.EarnedCoins / conversion : 0;
        var timer = finished ? FindObjectOfType<RunTimer>() : null;
        _report = new AutopilotReport(finished, reason, seconds ?? _elapsed, coins, Level != null ? Level.CoinCount : 0, _respawns, timer != null ? timer.BestTime : null);
        Completed.Invoke(_report);
    }
}
