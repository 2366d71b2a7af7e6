using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Core;

/// <summary>A window with a message and two buttons, OK and close, that both close it.</summary>
public sealed class MessageWnd : CloseWindow
{
    public Text? _message;
    public Button? _closeBtn;
    public Button? _okBtn;

    protected override void Awake()
    {
        WindowController.Registrate(this, typeWindow.neverMind);
        _okBtn?.OnClick.AddListener(Close);
        _closeBtn?.OnClick.AddListener(Close);
    }

    /// <summary>Shows the text.</summary>
    public void Ini(string massage)
    {
        if (_message is not null)
        {
            _message.Value = massage;
        }
    }

    /// <summary>Destroys the window, which leaves the registry.</summary>
    public void Close() => Destroy(GameObject);
}
