/*
 * Repeats a one-way colour sweep: PlayAnim starts an endless outer coroutine that waits on
 * ChangeColor for each sweep, and StopAnim cancels it through the routine handle they share.
 */
using System.Collections;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Animation;

/// <summary>Pulses a sprite's colour from <see cref="_fromColor"/> to <see cref="_ToColorColor"/> until stopped.</summary>
public sealed class ColorAnim : Behaviour
{
    public SpriteRenderer? _sprite;
    public Color _fromColor = Color.White;
    public Color _ToColorColor = Color.White;
    public float _sec = 0.5f;

    /// <summary>
    /// Null means idle; StopAnim must clear it, or the next PlayAnim would return early.
    /// </summary>
    private Routine? _colorAnim;

    public bool IsPlaying => _colorAnim is not null;

    public void PlayAnim()
    {
        if (_colorAnim is not null)
        {
            return;
        }
        // The running pulse keeps these arguments, so field changes wait for the next PlayAnim.
        _colorAnim = StartCoroutine(ColorAnimCorout(_fromColor, _ToColorColor, _sec));
    }

    /// <summary>Ends the pulse and leaves the rest colour; an idle pulse leaves the colour alone.</summary>
    public void StopAnim()
    {
        if (_colorAnim is null)
        {
            return;
        }
        StopCoroutine(_colorAnim);
        if (_sprite is not null)
        {
            _sprite.Color = _ToColorColor;
        }
        _colorAnim = null;
    }

    public IEnumerator ColorAnimCorout(Color from, Color to, float sec)
    {
        while (true)
        {
            if (_sprite is not null)
            {
                _sprite.Color = from;
            }
            // Each round snaps back to the start colour; nothing fades in reverse.
            yield return ChangeColor(from, to, sec);
        }
    }

    public IEnumerator ChangeColor(Color from, Color to, float sec)
    {
        float elapsed = 0;
        while (elapsed <= sec)
        {
            if (_sprite is not null)
            {
                // At 0.25 of 0.5 seconds the mix is half-way; zero seconds gives the end colour
                // without a division by zero.
                _sprite.Color = Color.Lerp(from, to, sec <= 0 ? 1 : elapsed / sec);
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
