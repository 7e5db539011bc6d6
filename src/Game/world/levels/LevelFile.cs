using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// A level as stored in content ("Level Data/Classic Levels/Lvl{n}.json", "BonusLevels/bonus_lvl{k}.json"):
/// its name, look and start, its pieces in laying order (read one by one, see <see cref="LevelPieces"/>)
/// and the autopilot's route. The format is described in content/Level Data/README.md; every value is
/// checked when the file is read (<see cref="LevelFileCheck"/>).
/// </summary>
public sealed class LevelFile
{
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    public string Name { get; set; } = "";

    /// <summary>Seconds a player who knows the level takes to finish it.</summary>
    [Within(0, 3600)]
    public float Par { get; set; }

    /// <summary>Track width of pieces that give none.</summary>
    [Within(0.5, 40)]
    public float Width { get; set; } = 4f;

    /// <summary>Where the cursor starts: the ball starts at the origin, resting on the first piece.</summary>
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Start { get; set; } = DefaultStart;

    /// <summary>The cursor's first heading in degrees (0 is +z).</summary>
    [Within(-360, 360)]
    public float Heading { get; set; }

    public LevelLook Look { get; set; } = new();

    /// <summary>The pieces as written; each is read and built on its own so one bad piece spoils nothing else.</summary>
    public List<JsonElement> Pieces { get; set; } = [];

    public List<RoutePoint> Route { get; set; } = [];

    /// <summary>Three units behind the ball, half a unit below it: a first piece of 3 or more holds the ball at the origin.</summary>
    public static Vector3 DefaultStart => new(0f, -BallRadius, -3f);

    /// <summary>The player's ball, which starts at the origin.</summary>
    public const float BallRadius = 0.5f;
}
