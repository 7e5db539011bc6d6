/*
 * Gives callers the keys that AudioManager compares, by exact case-sensitive match, with the Name
 * of each entry in its sound list.
 */
namespace Quenlo.Essentials.Audio;

/// <summary>The names of the game's sounds.</summary>
public static class AUDIO
{
    public const string END = "End";
    public const string BOX = "Box";
    public const string LOSE = "Lose";
    public const string JUMP = "Jump";
    public const string FENCE = "Fence";
    public const string METAL = "Metal";
    public const string CLICK = "Click";
    public const string WATER = "Water";
    public const string BEACH = "Beach";
    public const string PICKUP = "Pickup";
    public const string POOKIE = "Pookie";
    public const string AIR_TIME = "Air Time";
    public const string WOOD_HIT = "Wood Hit";
    public const string CHECKPOINT = "Checkpoint";
    /// <summary>
    /// Written without spaces, unlike "Air Time"; the list entry must be spelled the same or the
    /// lookup fails.
    /// </summary>
    public const string NO_MORE_LIFE = "NoMoreLife";
}
