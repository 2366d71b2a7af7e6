/*
 * Tracks pointer and selection state for a control and shows it on a graphic. The pointer handlers
 * and property setters only change fields and then call RefreshState, which derives one state from
 * them through CurrentState and applies tint, sprite override and scale. ClearVisuals undoes those
 * effects and has to run while the old graphic and transition are still in place. Nothing is shown
 * while the control is unattached, destroyed or inactive; OnEnable catches up with whatever was
 * set in the meantime.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// The base of controls: an interactable flag and a state (normal, highlighted, pressed, selected, disabled) shown
/// on a target graphic by colour tint or sprite swap, optionally with a press scale. The control is pressed while
/// the pointer that went down on it is still over it; the last pressed control stays selected until a press lands
/// elsewhere.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    /// <summary>
    /// Set explicitly, or filled by the first successful lookup in the TargetGraphic getter.
    /// </summary>
    private Graphic? _targetGraphic;
    private Transition _transition = Transition.ColorTint;
    private SpriteState _spriteState;
    private ColorBlock _colors = ColorBlock.Default;
    private float _pressedScale = 1f;
    private bool _pointerInside;
    private bool _pointerDown;
    /// <summary>
    /// True while the press scale is applied, which is the only time _restScale is meaningful.
    /// </summary>
    private bool _scaled;
    private Vector3 _restScale;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value)
            {
                // Forgets a held press, so enabling the control again does not show it pressed
                // until a new press arrives.
                _pointerDown = false;
                // The selection is given up only if it is this control's, leaving another
                // control's selection alone.
                if (EventSystem.CurrentSelected == GameObjectOrNull)
                {
                    EventSystem.SetSelected(null);
                }
            }
            RefreshState();
        }
    }

    public Transition Transition
    {
        get => _transition;
        set
        {
            // Must come before the assignment, because ClearVisuals removes the sprite override
            // only while the transition is still SpriteSwap.
            ClearVisuals();
            _transition = value;
            RefreshState();
        }
    }

    /// <summary>The graphic the state is shown on; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // A failed lookup is not remembered, so a graphic added later is still found on the
            // next read.
            if (_targetGraphic is null && GameObjectOrNull is not null)
            {
                _targetGraphic = GetComponent<Graphic>();
            }
            return _targetGraphic;
        }
        set
        {
            // Resets the old graphic before it is let go, or it would keep the tint or sprite of
            // the last state. Setting null brings back the automatic lookup.
            ClearVisuals();
            _targetGraphic = value;
            RefreshState();
        }
    }

    /// <summary>The target graphic when it is an image.</summary>
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    /// <summary>The pictures of the states, read and written as a whole.</summary>
    public SpriteState SpriteState
    {
        get => _spriteState;
        set
        {
            _spriteState = value;
            RefreshState();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            RefreshState();
        }
    }

    /// <summary>Scale of the control while pressed, relative to its rest scale (1 for none; 0.92 for a soft dip).</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set
        {
            _pressedScale = value;
            RefreshState();
        }
    }

    public bool IsInteractable() => _interactable;

    public bool IsPointerInside => _pointerInside;

    public bool IsPointerDown => _pointerDown;

    public SelectionState CurrentState
    {
        get
        {
            // The order of the checks is the priority: disabled, pressed, selected, highlighted.
            // Sliding off a held control shows Selected, since the press selected it, and sliding
            // back shows Pressed again. After a release over the control it stays Selected rather
            // than Highlighted.
            if (!_interactable)
            {
                return SelectionState.Disabled;
            }
            if (_pointerDown && _pointerInside)
            {
                return SelectionState.Pressed;
            }
            if (GameObjectOrNull is not null && EventSystem.CurrentSelected == GameObjectOrNull)
            {
                return SelectionState.Selected;
            }
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>
    /// Lets the setters run before the control is attached to an object, when GameObject cannot be
    /// relied on.
    /// </summary>
    private GameObject? GameObjectOrNull => IsAttached ? GameObject : null;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        if (_interactable)
        {
            // Selecting comes before RefreshState, which reads the current selection.
            EventSystem.SetSelected(GameObject);
        }
        // Recorded for a disabled control as well, but CurrentState reports Disabled first, so the
        // press does not show.
        _pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        _pointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Pressed needs this flag as well as _pointerDown, so entering with the button still held
        // after a press here shows the pressed state again.
        _pointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        // Both flags start afresh after enabling and wait for new pointer events. The visuals are
        // cleared directly because RefreshState does nothing on an inactive control.
        _pointerDown = false;
        _pointerInside = false;
        ClearVisuals();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    internal void RefreshState()
    {
        if (IsDestroyed || GameObjectOrNull is null || !IsActiveAndEnabled)
        {
            return;
        }
        var state = CurrentState;
        var g = TargetGraphic;
        if (g is not null)
        {
            // White leaves the graphic's own colour unchanged, which also removes a tint left from
            // before.
            g.Tint = _transition == Transition.ColorTint ? _colors.For(state) : Maths.Color.White;
            if (_transition == Transition.SpriteSwap && g is Image image)
            {
                // Normal and any state without a picture give null, so the image's own sprite
                // shows.
                image.OverrideOrNull = state switch
                {
                    SelectionState.Highlighted => _spriteState.Highlighted,
                    SelectionState.Pressed => _spriteState.Pressed,
                    SelectionState.Selected => _spriteState.Selected,
                    SelectionState.Disabled => _spriteState.Disabled,
                    _ => null,
                };
            }
        }
        ApplyScale(state == SelectionState.Pressed && _pressedScale != 1f);
    }

    private void ApplyScale(bool pressed)
    {
        var t = Transform;
        // Scales only on the change into the pressed state, so repeated refreshes do not shrink
        // the control further. A rest scale of (1, 1, 1) with 0.92 becomes (0.92, 0.92, 1).
        if (pressed && !_scaled)
        {
            _restScale = t.LocalScale;
            t.LocalScale = new Vector3(_restScale.X * _pressedScale, _restScale.Y * _pressedScale, _restScale.Z);
            _scaled = true;
        }
        else if (!pressed && _scaled)
        {
            // Restores the saved scale instead of dividing, which gives the exact old value and
            // also works for a pressed scale of 0.
            t.LocalScale = _restScale;
            _scaled = false;
        }
    }

    private void ClearVisuals()
    {
        // Reads the field rather than the property, so that clearing does not store a looked-up
        // graphic as the target.
        var g = _targetGraphic ?? (GameObjectOrNull is null ? null : GetComponent<Graphic>());
        if (g is not null)
        {
            g.Tint = Maths.Color.White;
            if (g is Image image && _transition == Transition.SpriteSwap)
            {
                image.OverrideOrNull = null;
            }
        }
        if (_scaled && GameObjectOrNull is not null)
        {
            // Without this a control disabled in mid-press would stay shrunken.
            Transform.LocalScale = _restScale;
            _scaled = false;
        }
    }
}
