using System.Globalization;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Audio;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Maths;
using Partsy.Engine.UI;

namespace Partsy.Settings.Calculator;

/// <summary>
/// The parental gate: an addition with an answer from 11 to 18, a read-out of the digits typed so far, a keypad
/// (mouse, touch or the number keys) and a close button. The first number above 10 decides: a right one raises
/// <see cref="OnFinish"/> with true; right or wrong, the keys then go inert and the gate closes half a second later.
/// </summary>
public sealed class CalcualteWnd : CloseWindow
{
    public const int MIN_RES = 11;
    public const int MAX_RES = 19;

    /// <summary>Seconds the decided gate stays on screen.</summary>
    public const float CloseDelay = 0.5f;

    public static readonly Color RightColor = Color.FromHex("#1f9a3a");
    public static readonly Color WrongColor = Color.FromHex("#d8283b");

    public Text? _hint;
    public Text? _expression;
    public Text? _output;
    public Button? _closeBtn;
    public CalculateBtn[] _btns = [];
    public AudioClip? _rightSound;
    public AudioClip? _wrongSound;

    public int res;
    public int putVal;

    private bool _decided;

    /// <summary>Raised once, with true, when the typed number is the answer; never for a wrong one or a close.</summary>
    public event Action<bool>? OnFinish;

    public bool Decided => _decided;

    /// <summary>The problem as shown, e.g. "12+3=".</summary>
    public string Expression => _expression?.Value ?? "";

    /// <summary>A gate from the template, or from the standard look when the template is missing.</summary>
    public static CalcualteWnd? Create(CalcualteWnd? template)
    {
        if (template is null)
        {
            Debug.LogWarning("gate: no template given; using the standard one");
            template = GateLayout.Template();
        }
        return Instantiate(template);
    }

    protected override void Awake()
    {
        WindowController.Registrate(this, typeWindow.neverMind);
        if (_output is not null)
        {
            _output.Value = "";
        }
        foreach (var b in _btns)
        {
            b.OnClick += ClickBtn;
        }
        GenerateExpression();
        _closeBtn?.OnClick.AddListener(OnClickClose);
    }

    protected override void Update()
    {
        if (_decided)
        {
            return;
        }
        for (int d = 0; d <= 9; d++)
        {
            if (InputState.GetKeyDown(KeyCode.Alpha0 + d) || InputState.GetKeyDown(KeyCode.Keypad0 + d))
            {
                PressKey(d);
            }
        }
    }

    /// <summary>Presses the keypad key of a digit, as a tap on it would (inert keys do nothing).</summary>
    public void PressKey(int digit)
    {
        foreach (var b in _btns)
        {
            if (b.num == digit && b.Interactive && b._btn is not null)
            {
                b._btn.Press();
                return;
            }
        }
    }

    public void GenerateExpression()
    {
        res = Rng.Range(MIN_RES, MAX_RES);
        var (first, second) = Split(res, Rng.Range(11, res));
        if (_expression is not null)
        {
            _expression.Value = string.Format(CultureInfo.InvariantCulture, "{0}+{1}=", first, second);
        }
    }

    /// <summary>The two addends of an answer for a draw r from 11 below the answer (11 itself when the range is empty).</summary>
    public static (int First, int Second) Split(int answer, int r)
    {
        int second = answer % r;
        if (second == 0)
        {
            second = 1;
        }
        return (answer - second, second);
    }

    public void ClickBtn(int num)
    {
        if (_decided)
        {
            return;
        }
        putVal = putVal * 10 + num;
        if (_output is not null)
        {
            _output.Value = putVal.ToString(CultureInfo.InvariantCulture);
        }
        // Every answer has two digits: one digit, a leading 0 or 10 never decides.
        if (putVal <= 10)
        {
            return;
        }
        _decided = true;
        bool right = putVal == res;
        Debug.Log(right ? "gate: right answer" : "gate: wrong answer");
        if (_output is not null)
        {
            _output.Color = right ? RightColor : WrongColor;
        }
        AudioController.PlaySound(right ? _rightSound : _wrongSound, 1f);
        if (right)
        {
            try
            {
                OnFinish?.Invoke(true);
            }
            catch (Exception e)
            {
                Debug.LogException(e, "gate handler");
            }
        }
        foreach (var b in _btns)
        {
            b.Interactive = false;
        }
        if (_closeBtn is not null)
        {
            _closeBtn.Interactable = false;
        }
        Destroy(GameObject, CloseDelay);
    }

    public void OnClickClose() => Destroy(GameObject);
}
