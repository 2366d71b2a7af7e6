using Partsy.core;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.gameplay;

/// <summary>The prize indicator: a row of boxes, one filled per finished picture towards the next prize.</summary>
public sealed class PrizeBtn : Behaviour
{
    public bool _canOpenPrize;
    public Sprite? _colorBox;
    public Image[] _boxs = [];
    public Button? _clickZone;

    private bool _bound;

    protected override void OnEnable()
    {
        int filled = GameController.PlayerData.CountPrize;
        for (int i = 0; i < _boxs.Length && i < filled; i++)
        {
            if (_boxs[i] is not null)
            {
                _boxs[i].Sprite = _colorBox;
            }
        }
        if (_clickZone is not null)
        {
            if (!_bound)
            {
                _clickZone.OnClick.AddListener(OpenCarStore);
                _bound = true;
            }
            _clickZone.Interactable = _canOpenPrize;
        }
    }

    public void OpenCarStore() => Scenes.Load(SceneNames.CarScene);
}
