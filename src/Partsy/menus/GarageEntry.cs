using Partsy.Core;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Menus;

/// <summary>A carousel entry that opens the garage of won cars.</summary>
public sealed class GarageEntry : Behaviour
{
    public Button? _btn;

    protected override void Awake() => _btn?.OnClick.AddListener(OnClick);

    public void OnClick() => Scenes.Load(SceneNames.CarScene);
}
