using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.PrizeCars;

namespace Partsy.Autoplay;

/// <summary>Opens the gift like a child: taps to tear the paper, knocks, then watches the car come out.</summary>
public sealed class PrizeScenePlayer : IScenePlayer
{
    private bool _idled;

    public string Scene => SceneNames.PrizeScene;

    public void Plan(AutoplayContext ctx)
    {
        if (ctx.PlansInScene == 0)
        {
            _idled = false;
        }
        var c = GameObject.FindObjectOfType<PrizeSceneController>();
        if (c is null)
        {
            ctx.Wait(30);
            return;
        }
        switch (c.State)
        {
            case CurrState.clicks or CurrState.opening:
                // Now and then the child stops to look, long enough for the hint hand to come.
                if (!_idled && c.State == CurrState.opening && Rng.Value < 0.3f)
                {
                    _idled = true;
                    ctx.Wait((int)(c._waitHandHelp * 60) + 90);
                    return;
                }
                ctx.Tap(c._main);
                ctx.Wait(Rng.Range(24, 55));
                break;
            default:
                ctx.Wait(30);
                break;
        }
    }
}
