/*
 * Holds the tag names as constants and repeats them in one list, from which TagManager.WithAllTags
 * fills its set of valid names. Handlers such as Demo pass a constant to TagComponent.IsTag, which
 * compares ordinally, so a designer's tag must match in case and underscores too. The list is kept
 * by hand: a constant left out still compares, but a manager filled from the list calls it
 * invalid.
 */
namespace Quenlo.Essentials.TagSystem;

/// <summary>The tag names the game's code compares against.</summary>
public static class AllTags
{
    public const string Lift = "Lift";
    public const string Fence = "Fence";
    public const string FakePlayerDetector = "FakePlayerDetector";
    public const string FallDetector = "FallDetector";
    public const string Beach = "Beach";
    public const string Bucket = "Bucket";
    public const string Checkpoint = "Checkpoint";
    public const string Pickup = "Pickup";
    public const string Expanding_Cube = "Expanding_Cube";
    public const string Hammer_Vertical = "Hammer_Vertical";
    public const string Magnet = "Magnet";
    public const string Jump = "Jump";
    public const string Metal = "Metal";
    public const string Player = "Player";
    public const string Win = "Win";
    public const string Parent_Bucket = "Parent_Bucket";
    public const string Platform = "Platform";
    public const string Speed_breaker = "Speed_breaker";
    public const string Water = "Water";
    public const string Pipe_Track = "Pipe_Track";
    /// <summary>
    /// Distinct from Pickup: an object tagged with one does not match the other.
    /// </summary>
    public const string PickUps = "PickUps";
    public const string BeachBall = "BeachBall";
    public const string WoodHit = "WoodHit";

    /// <summary>Every name above, in table order.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        Lift, Fence, FakePlayerDetector, FallDetector, Beach, Bucket, Checkpoint, Pickup, Expanding_Cube,
        Hammer_Vertical, Magnet, Jump, Metal, Player, Win, Parent_Bucket, Platform, Speed_breaker, Water,
        Pipe_Track, PickUps, BeachBall, WoodHit,
    ];
}
