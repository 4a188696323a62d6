using System.Text.Json.Serialization;
using Vexlark.Game.Economy;

namespace Vexlark.Game;

/// <summary>
/// The JSON the game reads and writes with the serializer, its readers and writers made at build time
/// (the published program is compiled ahead of time and makes no code at run time).
/// </summary>
[JsonSourceGenerationOptions(MaxDepth = TimeReply.MaxDepth)]
[JsonSerializable(typeof(TimeData))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class GameJson : JsonSerializerContext
{
}
