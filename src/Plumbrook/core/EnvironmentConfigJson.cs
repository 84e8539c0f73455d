using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Corvana;

/// <summary>
/// The shipped records' reader, generated at build time: the reflection-based reader spent about 60 ms of start-up
/// compiling itself, on the way to the embedded services' start.
/// </summary>
[JsonSourceGenerationOptions(UseStringEnumConverter = true, ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(EnvironmentConfigFile))]
internal sealed partial class EnvironmentConfigJson : JsonSerializerContext;
