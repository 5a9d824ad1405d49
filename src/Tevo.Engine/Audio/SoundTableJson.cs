using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tevo.Engine.Audio;

/// <summary>Readers of the sound table made at build time: reflection would cost a fifth of a second at start-up.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(SoundRecipe))]
[JsonSerializable(typeof(VoiceRecipe))]
[JsonSerializable(typeof(Dictionary<string, VoiceRecipe>))]
internal sealed partial class SoundTableJson : JsonSerializerContext
{
}
