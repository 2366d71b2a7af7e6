using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Menus;

namespace Partsy.Autoplay;

/// <summary>
/// Plays the packs menu: looks around, now and then throws the ring or opens the settings, then brings a chosen
/// pack (once in a while the garage) to the centre with the arrows and taps it.
/// </summary>
public sealed class PacksScenePlayer : IScenePlayer
{
    private int _target;
    private bool _settingsDone;
    private int _visits;

    public string Scene => SceneNames.PacksScene;

    public void Plan(AutoplayContext ctx)
    {
        var controller = GameObject.FindObjectOfType<PacksSceneController>();
        var scroll = controller?._scroll;
        if (controller is null || scroll is null || scroll.Count == 0)
        {
            ctx.Wait(10);
            return;
        }
        if (ctx.PlansInScene == 0)
        {
            // A new visit: what to open this time, and whether to peek at the settings first.
            int packs = controller.PackEntries.Count;
            _target = Rng.Value < 0.08f || packs == 0 ? scroll.Count - 1 : Rng.Range(0, packs);
            // The first visit of a run always has the grown-up's round of the settings; later ones now and then.
            _settingsDone = _visits++ > 0 && Rng.Value >= 0.2f;
            ctx.Wait(Rng.Range(20, 60));
            return;
        }
        if (MenuPlay.Moving(scroll))
        {
            ctx.Wait(8);
            return;
        }
        if (!_settingsDone)
        {
            // The grown-up's round of the settings: switches, the gate answered wrongly and rightly, then close.
            if (SettingsAutoplay.Plan(ctx, controller._settingBtn))
            {
                return;
            }
            _settingsDone = true;
        }
        float r = Rng.Value;
        if (r < 0.15f && ctx.PlansInScene < 12)
        {
            MenuPlay.Throw(ctx);
            return;
        }
        if (r < 0.22f && ctx.PlansInScene < 12)
        {
            MenuPlay.SlowDrag(ctx);
            return;
        }
        int centred = scroll.NearestToCentre();
        int steps = MenuPlay.StepsTo(scroll, centred, _target);
        if (steps != 0 && ctx.PlansInScene < 20 && MenuPlay.Step(ctx, scroll, steps > 0))
        {
            return;
        }
        MenuPlay.TapEntry(ctx, scroll[centred]);
    }
}
