using System.Globalization;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Settings.Calculator;

/// <summary>One digit key of the gate's keypad: shows its digit and reports it when pressed.</summary>
public sealed class CalculateBtn : Behaviour
{
    public int num;
    public Text? _text;
    public Button? _btn;

    public event Action<int>? OnClick;

    /// <summary>Whether the key's button accepts presses.</summary>
    public bool Interactive
    {
        get => _btn is not null && _btn.Interactable;
        set
        {
            if (_btn is not null)
            {
                _btn.Interactable = value;
            }
        }
    }

    protected override void Awake()
    {
        if (_text is not null)
        {
            _text.Value = num.ToString(CultureInfo.InvariantCulture);
        }
        _btn?.OnClick.AddListener(Click);
    }

    public void Click() => OnClick?.Invoke(num);
}
