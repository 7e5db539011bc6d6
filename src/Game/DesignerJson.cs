using System.Text.Json;
using System.Text.Json.Serialization;
using Quenlo.Essentials.Audio;
using Quenlo.Essentials.Optimization;

/// <summary>
/// How the designer's settings files (rules, rewards, quality presets, the mix) are read: comments and
/// trailing commas allowed, unknown fields refused. The readers are generated at build time, so the
/// first file read at start-up does not pay for building them by reflection.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(GameRules))]
[JsonSerializable(typeof(RewardRules))]
[JsonSerializable(typeof(QualityPresets))]
[JsonSerializable(typeof(MixRules))]
internal sealed partial class DesignerJson : JsonSerializerContext;
