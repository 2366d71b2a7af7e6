using System.Text;

namespace Partsy.Engine.Rendering;

/// <summary>
/// UTF-8 bytes of the strings being drawn, kept per string instance so a label drawn every frame is encoded once.
/// When it fills up it starts over; strings built anew every frame are encoded every frame, as they must be.
/// </summary>
internal static class Utf8Cache
{
    private const int Capacity = 256;

    private static readonly Dictionary<string, byte[]> Bytes = new(Capacity, ReferenceEqualityComparer.Instance);

    public static ReadOnlySpan<byte> Get(string text)
    {
        if (text.Length == 0)
        {
            return default;
        }
        if (Bytes.TryGetValue(text, out var b))
        {
            return b;
        }
        if (Bytes.Count >= Capacity)
        {
            Bytes.Clear();
        }
        b = Encoding.UTF8.GetBytes(text);
        Bytes[text] = b;
        return b;
    }

    public static int Count => Bytes.Count;

    public static void Clear() => Bytes.Clear();
}
