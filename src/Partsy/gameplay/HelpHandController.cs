using System.Numerics;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using R3;

namespace Partsy.Gameplay;

/// <summary>
/// Shows a hand over the free place of the focused part when the focus has not changed for <see cref="_wait"/>
/// seconds, and hides it at every focus change and at the end of the picture.
/// </summary>
public sealed class HelpHandController : Behaviour
{
    public float _wait = 4f;
    public GameObject? _hand;
    public ItemObj? _itemObj;
    public IDisposable? _waitChangeFocus;

    private FocusObject? _waitingFor;

    protected override void Awake() => Hide();

    public void Ini(ItemObj itemObj)
    {
        _itemObj = itemObj;
        itemObj.FocusController.OnChangeFocus += OnChangeFocus;
        itemObj.OnEndGame += OnEndGame;
    }

    protected override void OnDestroy()
    {
        CancelWait();
        if (_itemObj is not null)
        {
            if (_itemObj._focusController is not null)
            {
                _itemObj._focusController.OnChangeFocus -= OnChangeFocus;
            }
            _itemObj.OnEndGame -= OnEndGame;
        }
    }

    public void OnChangeFocus(FocusObject focusObj, bool state)
    {
        Hide();
        CancelWait();
        if (!state)
        {
            return;
        }
        _waitingFor = focusObj;
        _waitChangeFocus = Reactive.Timer(_wait).Subscribe(this, static (_, self) => self.ShowHand());
    }

    public void OnEndGame()
    {
        CancelWait();
        Hide();
    }

    private void ShowHand()
    {
        _waitChangeFocus = null;
        var focused = _waitingFor;
        _waitingFor = null;
        if (_hand is null || focused is null || focused.IsDestroyed)
        {
            return;
        }
        var drag = focused.GetComponent<DragParts>();
        var p = focused.Transform.Position;
        var zone = drag?.NearFinish(new Vector2(p.X, p.Y));
        if (zone is null)
        {
            return;
        }
        _hand.SetActive(true);
        var z = zone.Transform.Position;
        _hand.Transform.Position = new Vector3(z.X, z.Y, _hand.Transform.Position.Z);
    }

    private void CancelWait()
    {
        _waitChangeFocus?.Dispose();
        _waitChangeFocus = null;
    }

    private void Hide() => _hand?.SetActive(false);
}
