/*
 * Loads the car scene on a click, through the listener Awake registers.
 */
using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>A button that opens the garage.</summary>
public sealed class CupBtn : Behaviour
{
    public Button? _btn;

    protected override void Awake()
    {
        // A button already assigned is kept; only null triggers the lookup.
        _btn ??= GetComponent<Button>();
        _btn?.OnClick.AddListener(OnClick);
    }

    public void OnClick() => Scenes.Load(SceneNames.CarScene);
}
