using System.Text.Json.Serialization;

namespace Partsy.Core;

/// <summary>Generated serialiser code for the key/value list wrapper, with the serialiser's default options.</summary>
[JsonSerializable(typeof(Wrapper.ArrayWrapper))]
public sealed partial class WrapperJsonContext : JsonSerializerContext;
