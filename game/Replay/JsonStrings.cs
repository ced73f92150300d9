using System.Text.Json;
using System.Text.Json.Serialization;

namespace NovaPatrol.Game;

/// <summary>
/// A string as JSON text (quoted and escaped, or null), through code made at build time: every build
/// writes a recording's header the same way, the one compiled ahead of time too, whose serializer has
/// no reflection to fall back on.
/// </summary>
[JsonSerializable(typeof(string))]
internal sealed partial class JsonStrings : JsonSerializerContext
{
    public static string Quote(string? text) => JsonSerializer.Serialize(text, Default.String);
}
