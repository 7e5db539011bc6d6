using Rollway.Engine;

/// <summary>
/// The game's named object layers. Track pieces the ball can roll on are on <see cref="GROUND"/>,
/// rotating lift platforms on <see cref="LIFT"/>, tappable offers on <see cref="OFFER"/>; the ball's ground and lift tests take masks of them.
/// </summary>
public static class GameLayers
{
    public const string GROUND = "Ground";
    public const string LIFT = "Lift";
    public const string OFFER = "Offer";

    public const string DETECTOR = "Detector";
    public const string PROPS = "Props";

    public const int GroundLayer = 8;
    public const int LiftLayer = 9;

    /// <summary>Tappable offers in the level (the magnet); the tap ray looks for nothing else.</summary>
    public const int OfferLayer = 10;

    /// <summary>The ball's detector for objects it blows away; it touches nothing but <see cref="PropsLayer"/>.</summary>
    public const int DetectorLayer = 11;

    /// <summary>Loose level objects the ball blows away.</summary>
    public const int PropsLayer = 12;

    /// <summary>Names the layers (once per process is enough; repeating it changes nothing).</summary>
    public static void Define()
    {
        LayerMask.Define(GroundLayer, GROUND);
        LayerMask.Define(LiftLayer, LIFT);
        LayerMask.Define(OfferLayer, OFFER);
        LayerMask.Define(DetectorLayer, DETECTOR);
        LayerMask.Define(PropsLayer, PROPS);
    }

    public static LayerMask OfferMask => LayerMask.FromLayers(OfferLayer);

    /// <summary>What counts as ground for the ball: the track and the lift platforms.</summary>
    public static LayerMask GroundMask => LayerMask.FromLayers(GroundLayer, LiftLayer);

    public static LayerMask LiftMask => LayerMask.FromLayers(LiftLayer);
}
