using System.Collections;
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using R3;

namespace Partsy.Gameplay;

/// <summary>
/// Shows a hand over the free place of the focused part when the focus has not changed for <see cref="_wait"/>
/// seconds, and hides it at every focus change and at the end of the picture. A child who touches nothing at the
/// start of a picture is shown the way after <see cref="_idleStart"/> seconds: the hand carries a part to its place,
/// again and again, until the first part is touched.
/// </summary>
public sealed class HelpHandController : Behaviour
{
    public float _wait = 4f;

    /// <summary>Seconds without a touch at the start of a picture before the hand shows what to do.</summary>
    public float _idleStart = 3f;

    /// <summary>Seconds the hand takes to carry a part to its place in the opening hint.</summary>
    public float _showSec = 1.4f;
    public GameObject? _hand;
    public ItemObj? _itemObj;
    public IDisposable? _waitChangeFocus;

    private FocusObject? _waitingFor;
    private bool _touched;
    private float _idle;
    private Routine? _demo;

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

    /// <summary>Until the first part is touched: any press restarts the idle count; when it runs out the opening hint plays.</summary>
    protected override void Update()
    {
        if (_touched || _itemObj is null || _itemObj.IsEnded)
        {
            return;
        }
        if (Pointer.Pressed || Pointer.Held)
        {
            _idle = 0;
            return;
        }
        _idle += Time.DeltaTime;
        if (_idle >= _idleStart && _demo is null)
        {
            _demo = StartCoroutine(ShowTheWay());
        }
    }

    /// <summary>The hand glides from a loose part to its free place, rests there, and starts over.</summary>
    private IEnumerator ShowTheWay()
    {
        while (_hand is not null && _itemObj is not null)
        {
            var part = Array.Find(_itemObj.Parts, p => p.FocusObject.Enable && !p.IsFinish);
            if (part is null)
            {
                break;
            }
            var from = part.Transform.Position;
            var zone = part.DragPart.NearFinish(new Vector2(from.X, from.Y));
            if (zone is null)
            {
                break;
            }
            _hand.SetActive(true);
            float z = _hand.Transform.Position.Z;
            var to = zone.Transform.Position;
            for (float t = 0; t < _showSec; t += Time.DeltaTime)
            {
                float k = t / _showSec;
                k = k * k * (3 - 2 * k);
                var at = Vector3.Lerp(from, to, k);
                _hand.Transform.Position = new Vector3(at.X, at.Y, z);
                yield return null;
            }
            _hand.Transform.Position = new Vector3(to.X, to.Y, z);
            yield return new WaitForSeconds(0.8f);
        }
        _demo = null;
    }

    private void StopShowingTheWay()
    {
        _touched = true;
        if (_demo is not null)
        {
            StopCoroutine(_demo);
            _demo = null;
        }
    }

    public void OnChangeFocus(FocusObject focusObj, bool state)
    {
        StopShowingTheWay();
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
        StopShowingTheWay();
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
