using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.MoreGames;

/// <summary>
/// A row of promo pictures filled from the cached icons of the queue, newest first; a tap opens the more-games
/// window. A newly queued app moves every picture one slot on and takes the first.
/// </summary>
public sealed class MoreGameBlock : Behaviour
{
    public Button? _button;
    public MoreGameWnd? _moreGamePref;
    public Image[] images = [];

    /// <summary>The window the last tap opened.</summary>
    public MoreGameWnd? Window { get; private set; }

    protected override void Awake()
    {
        _button?.OnClick.AddListener(Click);
        FillSlots(false);
        MoreGamesQueue.OnAddNewImg += OnAddNewImg;
    }

    protected override void OnDestroy() => MoreGamesQueue.OnAddNewImg -= OnAddNewImg;

    public void LoadImages() => FillSlots(false);

    public void OnAddNewImg(Data newApp) => FillSlots(true);

    public void FillSlots(bool fillFirstOnly)
        => StartCoroutine(MoreGameSave.GetMoreBannersAsync(fillFirstOnly, (textures, _) => Fill(textures)));

    private void Fill(Texture?[] textures)
    {
        var current = images.Select(i => i.Sprite).ToArray();
        var fed = textures.Select(t => t is null ? null : Sprite.Create(t)).ToArray();
        var shown = Slots.Fill(current, fed);
        for (int i = 0; i < images.Length; i++)
        {
            images[i].Sprite = shown[i];
            if (i < fed.Length && fed[i] is not null)
            {
                images[i].Enabled = true;
            }
        }
    }

    public void Click()
    {
        if (_moreGamePref is null)
        {
            return;
        }
        Window = Instantiate(_moreGamePref);
        var pictures = images.Take(3).Select(i => i.Sprite).ToArray();
        Window.Ini(pictures, MoreGameSave.MoregameImgQueue.Data.Apps);
    }
}
