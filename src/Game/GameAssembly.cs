namespace Rollway.Game;

/// <summary>Marker for the game's own code.</summary>
public static class GameAssembly
{
}
