namespace Partsy.Audio;

/// <summary>A loaded native sound: its pool id and how many holders loaded it.</summary>
public sealed class DataSound(int id)
{
    private int _count = 1;

    public int Id { get; } = id;
    public int Count => _count;
    public bool IsEmpty => _count == 0;

    public void Inc() => _count++;

    public void Dec()
    {
        if (_count > 0)
        {
            _count--;
        }
    }

    public void Clear() => _count = 0;
}
