using Partsy.Engine.Input;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Platform;
using Partsy.Settings;
using Partsy.Settings.Calculator;

namespace Partsy.Autoplay;

/// <summary>
/// A round through the settings for a scene player: open the settings window, flip the sound and tilt switches
/// (and back), open the gate through one of rate and share and answer it wrongly (tapping the keys), then through
/// the other and answer it rightly (typing on the keyboard), close the share window if one opened, close the
/// settings. Rate and share swap roles each round. Each call queues the
/// next step and returns true; it returns false once the round is over, or at once when there is no settings button.
/// A new round starts when the scene is entered again. Links and the clipboard are recorded in autoplay runs.
/// </summary>
public static class SettingsAutoplay
{
    private enum Step
    {
        OpenSettings,
        FlipSwitches,
        FlipBack,
        OpenGateForWrong,
        AnswerWrong,
        OpenGateForRight,
        AnswerRight,
        CloseShare,
        CloseSettings,
        Done,
    }

    private static Step _step;
    private static int _round = -1;
    private static bool _share = true;
    private static int _retries;

    /// <summary>Queues the next step of the round; <paramref name="settingsButton"/> defaults to the scene's "SettingsButton".</summary>
    public static bool Plan(AutoplayContext ctx, Component? settingsButton = null)
    {
        if (_round != Scenes.LoadCount)
        {
            _round = Scenes.LoadCount;
            _step = Step.OpenSettings;
            _retries = 0;
        }
        if (_step == Step.Done)
        {
            return false;
        }
        var wnd = SettingsWnd.Current;
        if (_step != Step.OpenSettings && (wnd is null || wnd.IsDestroyPending))
        {
            // The window went away under us; the round is over.
            _step = Step.Done;
            return false;
        }
        switch (_step)
        {
            case Step.OpenSettings:
                settingsButton ??= GameObject.Find(SettingsWnd.ButtonName)?.GetComponent<Button>();
                if (!ctx.Tap(settingsButton))
                {
                    _step = Step.Done;
                    return false;
                }
                ctx.Wait(40);
                _step = Step.FlipSwitches;
                break;
            case Step.FlipSwitches:
            case Step.FlipBack:
                ctx.Tap(wnd!.GetComponentInChildren<SounBtn>());
                ctx.Wait(25);
                ctx.Tap(wnd.GetComponentInChildren<AccelerationBtn>());
                ctx.Wait(35);
                _step++;
                break;
            case Step.OpenGateForWrong:
            case Step.OpenGateForRight:
                // One of rate and share gets the wrong answer, the other the right one; they swap each round.
                bool share = _share == (_step == Step.OpenGateForRight);
                ctx.Tap(share ? wnd!._shareBtn : wnd!._rate);
                ctx.Wait(40);
                _step++;
                break;
            case Step.AnswerWrong:
            case Step.AnswerRight:
                if (!Answer(ctx, _step == Step.AnswerRight))
                {
                    // No gate came up (yet): ask again a few times, then give up.
                    _step = ++_retries > 3 ? Step.CloseSettings : _step - 1;
                    ctx.Wait(20);
                    break;
                }
                ctx.Wait(70);
                _step = _step == Step.AnswerWrong ? Step.OpenGateForRight : _share ? Step.CloseShare : Step.CloseSettings;
                break;
            case Step.CloseShare:
                var sheet = GameObject.FindObjectOfType<ShareWnd>();
                if (sheet is null && NativeShare.Writing > 0)
                {
                    // The picture is still being written; the sheet comes after it.
                    ctx.Wait(5);
                    break;
                }
                if (sheet is not null)
                {
                    ctx.Tap(sheet._copyBtn);
                    ctx.Wait(40);
                    ctx.Tap(sheet._closeBtn);
                    ctx.Wait(40);
                }
                _step = Step.CloseSettings;
                break;
            case Step.CloseSettings:
                ctx.Tap(wnd!._close);
                ctx.Wait(40);
                _share = !_share;
                _step = Step.Done;
                break;
        }
        return true;
    }

    /// <summary>Types an answer into the open gate: a wrong one by tapping the keys, the right one on the keyboard.</summary>
    private static bool Answer(AutoplayContext ctx, bool right)
    {
        var gate = GameObject.FindObjectOfType<CalcualteWnd>();
        if (gate is null || gate.Decided || gate.IsDestroyPending)
        {
            return false;
        }
        int value = right ? gate.res : gate.res == CalcualteWnd.MAX_RES - 1 ? gate.res - 1 : gate.res + 1;
        int tens = value / 10, ones = value % 10;
        if (right)
        {
            ctx.Script.Key(KeyCode.Alpha0 + tens);
            ctx.Wait(12);
            ctx.Script.Key(KeyCode.Keypad0 + ones);
            return true;
        }
        foreach (int digit in (ReadOnlySpan<int>)[tens, ones])
        {
            foreach (var key in gate._btns)
            {
                if (key.num == digit)
                {
                    ctx.Tap(key._btn);
                    ctx.Wait(12);
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Forgets the round (tests).</summary>
    internal static void Reset()
    {
        _round = -1;
        _step = Step.OpenSettings;
        _share = true;
        _retries = 0;
    }
}
