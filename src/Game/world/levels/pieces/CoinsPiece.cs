using System.Numerics;

/// <summary>
/// "coins": <see cref="Count"/> coins in a row from <see cref="PlacedPiece.At"/>, <see cref="Spacing"/> apart,
/// running ahead (or to the right when <see cref="Across"/>), lifted along an arc that peaks
/// <see cref="Arc"/> above the row's middle (coins over a jump).
/// </summary>
public sealed class CoinsPiece : PlacedPiece
{
    public int Count { get; set; } = 5;

    public float Spacing { get; set; } = 2f;

    public float Arc { get; set; }

    public bool Across { get; set; }

    public override string? Check() =>
        Within("count", Count, 1, 200) ?? Positive("spacing", Spacing) ?? Within("spacing", Spacing, 0f, 50f) ?? Within("arc", Arc, -20f, 30f);

    internal override void Build(LevelBuild build)
    {
        var direction = Vector3.Transform(Across ? Vector3.UnitX : Vector3.UnitZ, Rollway.Engine.QuaternionUtil.Euler(0f, Yaw, 0f));
        for (var i = 0; i < Count; i++)
        {
            var t = Count == 1 ? 0.5f : i / (float)(Count - 1);
            var local = At + direction * (Spacing * i) + new Vector3(0f, TrackPiece.CoinHeight + Arc * 4f * t * (1f - t), 0f);
            LevelCoins.Place(build, build.Cursor.ToLevel(local));
        }
    }
}
