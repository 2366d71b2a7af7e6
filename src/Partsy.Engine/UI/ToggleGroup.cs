/*
 * Coordinates toggles that register while enabled and leave when disabled. A toggle turned on
 * calls NotifyToggleOn, which switches its siblings off through their own setters. One turned off
 * consults AnyTogglesOn and AllowSwitchOff, and turns back on if the group may not be empty. These
 * calls nest, so a toggle changes its own state before calling in.
 */
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>Keeps at most one of its toggles on; unless switching off is allowed, exactly one.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        // Toggle registers from both its Group setter and OnEnable, so repeats are ignored.
        if (!_toggles.Contains(t))
        {
            _toggles.Add(t);
        }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    /// <summary>
    /// The toggle passed in must already be on and registered: siblings switched off here check
    /// AnyTogglesOn and, finding none, could turn back on.
    /// </summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == on)
            {
                continue;
            }
            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggles of the group that are on.</summary>
    public void GetActiveToggles(List<Toggle> into)
    {
        // Appends to the list without clearing it.
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (_toggles[i].IsOn)
            {
                into.Add(_toggles[i]);
            }
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        // Otherwise the last toggle going off would turn itself straight back on.
        AllowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (notify)
            {
                _toggles[i].IsOn = false;
            }
            else
            {
                _toggles[i].SetIsOnWithoutNotify(false);
            }
        }
        AllowSwitchOff = old;
    }

    protected override void Start()
    {
        // Leave exactly one on when the group may not be empty.
        if (!AllowSwitchOff && _toggles.Count > 0 && !AnyTogglesOn())
        {
            _toggles[0].IsOn = true;
        }
    }
}
