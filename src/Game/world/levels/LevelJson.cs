using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The readers and writers of level files, generated at build time so that the first level read
/// (during the loading screen) does not pay for building them by reflection. The options are those of
/// <see cref="LevelPieces.Json"/>: camelCase names, unknown fields refused, comments allowed, defaults left out.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
    Converters = [typeof(Vector3JsonConverter), typeof(Vector2JsonConverter)])]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(StraightPiece))]
[JsonSerializable(typeof(CurvePiece))]
[JsonSerializable(typeof(SlopePiece))]
[JsonSerializable(typeof(BeamPiece))]
[JsonSerializable(typeof(RampPiece))]
[JsonSerializable(typeof(GapPiece))]
[JsonSerializable(typeof(LiftPiece))]
[JsonSerializable(typeof(TubePiece))]
[JsonSerializable(typeof(CoinsPiece))]
[JsonSerializable(typeof(JumpPadPiece))]
[JsonSerializable(typeof(PostPiece))]
[JsonSerializable(typeof(WallPiece))]
[JsonSerializable(typeof(FencePiece))]
[JsonSerializable(typeof(CheckpointPiece))]
[JsonSerializable(typeof(WaterPiece))]
[JsonSerializable(typeof(BeachPiece))]
[JsonSerializable(typeof(FinishPiece))]
[JsonSerializable(typeof(MagnetPiece))]
[JsonSerializable(typeof(SwingPiece))]
[JsonSerializable(typeof(CratesPiece))]
[JsonSerializable(typeof(BucketPiece))]
[JsonSerializable(typeof(GearsPiece))]
[JsonSerializable(typeof(MixZonePiece))]
internal sealed partial class LevelJson : JsonSerializerContext;
