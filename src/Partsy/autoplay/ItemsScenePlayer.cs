using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Menus;

namespace Partsy.Autoplay;

/// <summary>
/// Plays the items menu: mostly taps the picture in the centre (the next one after a finished picture); sometimes
/// throws the ring or steps it first, and now and then goes back to the packs.
/// </summary>
public sealed class ItemsScenePlayer : IScenePlayer
{
    private enum Mode
    {
        Next,
        Browse,
        Back,
    }

    private Mode _mode;
    private int _browse;
    private string? _pack;
    private int _played;
    private int _enough;

    public string Scene => SceneNames.ItemsScene;

    public void Plan(AutoplayContext ctx)
    {
        var controller = GameObject.FindObjectOfType<ItemsSceneController>();
        var scroll = controller?._scroll;
        if (controller is null || scroll is null || scroll.Count == 0)
        {
            ctx.Wait(10);
            return;
        }
        if (ctx.PlansInScene == 0)
        {
            // A few pictures of a pack, then back to choose another one.
            var pack = GameController.PlayerData.CurrPackKey;
            if (pack != _pack)
            {
                _pack = pack;
                _played = 0;
                _enough = Rng.Range(2, 7);
            }
            float r = Rng.Value;
            _mode = r < 0.08f || _played >= _enough ? Mode.Back : r < 0.4f ? Mode.Browse : Mode.Next;
            if (_mode == Mode.Back)
            {
                _pack = null;
            }
            else
            {
                _played++;
            }
            _browse = Rng.Range(1, 4);
            ctx.Wait(Rng.Range(20, 50));
            return;
        }
        if (MenuPlay.Moving(scroll))
        {
            ctx.Wait(8);
            return;
        }
        switch (_mode)
        {
            case Mode.Back:
                if (!ctx.Tap(controller._backBtn))
                {
                    ctx.Wait(10);
                }
                return;
            case Mode.Browse when _browse > 0 && ctx.PlansInScene < 12:
                _browse--;
                if (Rng.Value < 0.6f)
                {
                    MenuPlay.Throw(ctx);
                }
                else if (!MenuPlay.Step(ctx, scroll, Rng.Value < 0.5f))
                {
                    ctx.Wait(10);
                }
                return;
            default:
                MenuPlay.TapEntry(ctx, MenuPlay.Centred(scroll));
                return;
        }
    }
}
