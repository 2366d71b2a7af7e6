using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.Settings.Analytics;

namespace Partsy.MoreGames;

/// <summary>
/// The more-games button: shows the feed's icon over its own picture once the feed has loaded and opens the fed
/// link (its designer link until then), without the parental gate.
/// </summary>
public sealed class MoreGamesButton : Behaviour
{
    public const string ClickEvent = "clickMoreGame";

    public Image? _ico;
    public string defaltAndroid = "";
    public string defaultIOS = "";
    public string? _url;

    private bool _applied;

    public string DefaultUrl => defaltAndroid;

    protected override void Awake() => _ico ??= GetComponent<Image>();

    protected override void Start()
    {
        _url = defaltAndroid;
        GetComponent<Button>()?.OnClick.AddListener(onClick);
        TryApply();
    }

    protected override void Update() => TryApply();

    private void TryApply()
    {
        if (_applied || !MoreGamesController.IsLoaded)
        {
            return;
        }
        _applied = true;
        Enabled = false;
        Apply(MoreGamesController.Sprite, MoreGamesController.URL);
    }

    /// <summary>Shows <paramref name="sprite"/> over the designer picture (none restores it) and opens <paramref name="url"/> on click.</summary>
    public void Apply(Sprite? sprite, string? url)
    {
        if (_ico is not null)
        {
            _ico.OverrideSprite = sprite;
        }
        _url = url;
    }

    public void onClick()
    {
        if (!string.IsNullOrEmpty(_url))
        {
            UrlOpener.Open(_url);
        }
        LogEvent.Create(ClickEvent).Send();
    }
}
