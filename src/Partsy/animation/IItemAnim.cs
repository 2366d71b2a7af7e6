namespace Partsy.Animation;

/// <summary>A finish animation of a picture, started once when the picture is complete.</summary>
public interface IItemAnim
{
    void Play();
}
