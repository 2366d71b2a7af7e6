using Partsy.Engine.Net;

namespace Partsy.MoreGames.Feed;

/// <summary>A fed image: the bytes as received (for the cache), their pixels, and its link when the answer has one.</summary>
public sealed record FedImage(byte[] Bytes, DecodedImage Pixels, string? Url);
