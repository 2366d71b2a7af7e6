namespace Partsy.cars;

/// <summary>The saved prize cars.</summary>
public sealed class CarsSaves
{
    public void Ini()
    {
    }
}
