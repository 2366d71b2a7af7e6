using System.Text.Json.Serialization;
using Partsy.Engine.Hosting;

namespace Partsy.Engine.Storage;

/// <summary>
/// Generated serialiser code for the engine's own JSON (localisation tables and the bench's draw lists), used with each
/// reader's own options in place of descriptions built by reflection.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(DrawsFile.Document))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
