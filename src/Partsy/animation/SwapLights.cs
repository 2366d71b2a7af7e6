/*
 * Start launches one endless coroutine that writes the two sprites to the renderer in turn,
 * holding each for its own delay.
 */
using System.Collections;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Animation;

/// <summary>Alternates two sprites on one renderer for ever (blinking lights).</summary>
public sealed class SwapLights : Behaviour
{
    public SpriteRenderer? _spriteRend;
    public Sprite? _first;
    public Sprite? _second;
    public float delayFirst = 0.5f;
    public float delaySecond = 0.5f;

    protected override void Start() => StartCoroutine(Swap());

    private IEnumerator Swap()
    {
        // Both waits are built once, before the loop, so a delay changed after this point does not
        // alter the blinking already running.
        var waitFirst = new WaitForSeconds(delayFirst);
        var waitSecond = new WaitForSeconds(delaySecond);
        while (true)
        {
            if (_spriteRend is not null)
            {
                _spriteRend.Sprite = _first;
            }
            yield return waitFirst;
            if (_spriteRend is not null)
            {
                _spriteRend.Sprite = _second;
            }
            yield return waitSecond;
        }
    }
}
