/*
 * Serialises item arrays to JSON text and reads them back through the generated context; the
 * methods are static and hold no state.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Partsy.Core;

/// <summary>A JSON wrapper for lists of key/value pairs: {"_item":[{"Key":"a","Value":"1"},…]}.</summary>
public static class Wrapper
{
    /// <summary>
    /// The serialiser builds items through this constructor, so its parameter names must keep
    /// matching the properties, ignoring case.
    /// </summary>
    public sealed class Item(string key, string value)
    {
        public string Key { get; set; } = key;
        public string Value { get; set; } = value;
    }

    public sealed class ArrayWrapper
    {
        [JsonPropertyName("_item")]
        public Item[] _item { get; set; } = [];

        public static string ToJson(Item[] item) => JsonSerializer.Serialize(new ArrayWrapper { _item = item }, WrapperJsonContext.Default.ArrayWrapper);

        public static Item[] FromJson(string? val)
        {
            if (string.IsNullOrEmpty(val))
            {
                return [];
            }
            // The texts null and {"_item":null} both give an empty array; malformed JSON throws
            // JsonException.
            return JsonSerializer.Deserialize(val, WrapperJsonContext.Default.ArrayWrapper)?._item ?? [];
        }

        /// <summary>
        /// Builds a new array, old items first; duplicate keys are kept.
        /// </summary>
        public static Item[] Join(Item[] oldItems, Item[] newItems) => [.. oldItems, .. newItems];
    }
}
