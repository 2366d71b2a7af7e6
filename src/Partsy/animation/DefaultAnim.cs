using Partsy.Engine.Animation;
using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>
/// The finish of a still picture: while it is assembled its animation player is off, the hide list shown and the
/// show list hidden; at the finish the lists swap and the player starts its finish clip.
/// </summary>
public class DefaultAnim : Behaviour, IItemAnim
{
    public Animator? _animator;
    public GameObject[] _hideObjects = [];
    public GameObject[] _showObjects = [];

    protected override void Awake() => SetUp();

    protected virtual void SetUp()
    {
        if (_animator is not null)
        {
            _animator.Enabled = false;
        }
        foreach (var o in _hideObjects)
        {
            o?.SetActive(true);
        }
        foreach (var o in _showObjects)
        {
            o?.SetActive(false);
        }
    }

    public virtual void Play()
    {
        foreach (var o in _hideObjects)
        {
            o?.SetActive(false);
        }
        foreach (var o in _showObjects)
        {
            o?.SetActive(true);
        }
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }
    }
}
