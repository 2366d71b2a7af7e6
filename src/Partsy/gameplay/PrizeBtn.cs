/*
 * Each enabling redraws the row from the player's prize count, sets whether the click zone
 * responds, and starts a coroutine that animates the newest box; a click loads the car scene.
 */
using System.Collections;
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.Gameplay;

/// <summary>The prize indicator: a row of boxes, one filled per finished picture towards the next prize.</summary>
public sealed class PrizeBtn : Behaviour
{
    /// <summary>
    /// OnEnable copies this to the button, so a later change takes effect at the next enabling.
    /// </summary>
    public bool _canOpenPrize;
    public Sprite? _colorBox;
    public Image[] _boxs = [];
    public Button? _clickZone;

    private bool _bound;

    protected override void OnEnable()
    {
        int filled = GameController.PlayerData.CountPrize;
        for (int i = 0; i < _boxs.Length && i < filled; i++)
        {
            if (_boxs[i] is not null)
            {
                _boxs[i].Sprite = _colorBox;
            }
        }
        if (_clickZone is not null)
        {
            // OnEnable can run again; without the flag, each run would add another listener and
            // one click would load the scene repeatedly.
            if (!_bound)
            {
                _clickZone.OnClick.AddListener(OpenCarStore);
                _bound = true;
            }
            _clickZone.Interactable = _canOpenPrize;
        }
        // A count of 3 pops box 2; zero, or a count beyond the row, pops nothing.
        if (filled > 0 && filled <= _boxs.Length && _boxs[filled - 1] is not null)
        {
            StartCoroutine(Pop(_boxs[filled - 1].Transform));
        }
    }

    /// <summary>The box just filled swells and settles back, so the child sees which one is new.</summary>
    private static IEnumerator Pop(Transform box)
    {
        const float sec = 0.6f;
        for (float t = 0; t < sec; t += Time.DeltaTime)
        {
            float u = t / sec;
            // The factor (1 - u) damps the sine: halfway, s is 1 + 0.6 * 1 * 0.5 = 1.3.
            float s = 1 + 0.6f * MathF.Sin(u * MathF.PI) * (1 - u);
            box.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        box.LocalScale = Vector3.One;
    }

    public void OpenCarStore() => Scenes.Load(SceneNames.CarScene);
}
