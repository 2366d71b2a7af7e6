/*
 * Shows one share request in a window and lets the player copy its link. Open builds the window
 * tree and stores the request inside one build scope; Awake then fills the texts, loads the
 * picture and wires the buttons. That order matters, because Awake reads the request and the
 * widgets once and nothing refreshes them later. The texture decoded from the picture file belongs
 * to this window and lives until OnDestroy.
 */
using System.Numerics;
using Partsy.Core;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Net;
using Partsy.Engine.Platform;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;
using Partsy.Settings;

namespace Partsy.Platform;

/// <summary>
/// The desktop's share sheet: the picture that would be sent, the text and the link on two lines, a button that
/// copies the link and a close button.
/// </summary>
public sealed class ShareWnd : CloseWindow
{
    /// <summary>Larger than the settings window it opens over, so that window's close button stays hidden under it.</summary>
    public static readonly Vector2 PanelSize = new(1400, 940);

    public Text? _message;
    public Text? _link;
    public Image? _picture;
    public Button? _copyBtn;
    public Text? _copyLabel;
    public Button? _closeBtn;
    public ShareRequest? _request;

    /// <summary>
    /// Decoded by ShowPicture and released in OnDestroy; null when there was no usable picture.
    /// </summary>
    private Texture? _loaded;

    public ShareRequest? Request => _request;

    public static ShareWnd Open(ShareRequest request)
    {
        // The window wakes when this scope ends, so the request must be assigned before leaving
        // it; assigned later, Awake would find null and leave the texts blank.
        using (World.Current.Build())
        {
            var wnd = Build();
            wnd._request = request;
            return wnd;
        }
    }

    protected override void Awake()
    {
        WindowController.Registrate(this, typeWindow.neverMind);
        var request = _request;
        if (request is not null)
        {
            // The text as sent is "message\nlink": the message on the first line, the link on the second.
            int cut = request.Text.LastIndexOf('\n');
            // Cutting at the last break keeps a message of several lines whole: "Hi\nall\nL" gives
            // cut 6, so the message is "Hi\nall" and the link "L". Without a break, the whole text
            // is the message.
            if (_message is not null)
            {
                _message.Value = cut < 0 ? request.Text : request.Text[..cut];
            }
            if (_link is not null)
            {
                _link.Value = cut < 0 ? "" : request.Text[(cut + 1)..];
            }
            ShowPicture(request.ImagePath);
        }
        _copyBtn?.OnClick.AddListener(CopyLink);
        _closeBtn?.OnClick.AddListener(ClickClose);
    }

    public void CopyLink()
    {
        if (_request is null || _request.Url.Length == 0)
        {
            return;
        }
        // The copied text is the request's own Url, not the label's. The button's caption changes
        // only when the clipboard accepted it.
        if (Clipboard.SetText(_request.Url) && _copyLabel is not null)
        {
            _copyLabel.Value = "copied".Localize();
        }
    }

    public void ClickClose() => Destroy(GameObject);

    protected override void OnDestroy()
    {
        _loaded?.Release();
        _loaded = null;
        base.OnDestroy();
    }

    /// <summary>
    /// A missing, unreadable or undecodable file hides only the picture; its white frame, the texts
    /// and the buttons stay usable.
    /// </summary>
    private void ShowPicture(string? path)
    {
        if (_picture is null)
        {
            return;
        }
        if (path is null || !File.Exists(path))
        {
            _picture.GameObject.SetActive(false);
            return;
        }
        try
        {
            _loaded = ImageCodec.ToTexture(File.ReadAllBytes(path), "share picture");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Execution continues to the null check below, which hides the picture after a failed
            // read too.
            Debug.LogError($"share: cannot read the picture '{path}': {e.Message}");
        }
        if (_loaded is null)
        {
            _picture.GameObject.SetActive(false);
            return;
        }
        _picture.Sprite = Sprite.Create(_loaded, 100f, "share picture");
    }

    private static ShareWnd Build()
    {
        var wnd = WindowKit.Root<ShareWnd>("ShareWnd", WindowKit.ShareOrder);
        var root = wnd.Transform;
        WindowKit.Dim(root, 0.55f);
        var panel = WindowKit.WindowPanel(root, PanelSize);
        WindowKit.Title(panel, "share".Localize(), new Vector2(0, 330), 80, WindowKit.Ink, 900, "ShareTitle");

        // The picture in a white frame on the left.
        var frame = UiKit.Node("Frame", panel, new Vector2(0.5f, 0.5f), new Vector2(440, 440), new Vector2(-355, -90));
        UiKit.Image(frame, UiKit.Load("Sprites/UI/key")).Type = ImageType.Sliced;
        var pic = UiKit.Node("Picture", frame, new Vector2(0.5f, 0.5f), new Vector2(380, 380), new Vector2(0, 6));
        var picture = UiKit.Image(pic, null);
        // The slot is square, so a picture of another shape is fitted inside it undistorted.
        picture.PreserveAspect = true;

        // The text and the link on the right, then the copy button.
        var message = UiKit.Label(UiKit.Node("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(640, 200), new Vector2(215, 75)),
            "", 46, WindowKit.Ink, TextAnchor.LowerLeft);
        // The message sits at the bottom of its box and the link at the top of the next: 75 - 100
        // = -25 against -62 + 32 = -30, so they read as adjacent lines.
        message.BestFit = true;
        message.BestFitMaxSize = 46;
        message.BestFitMinSize = 24;
        var link = UiKit.Label(UiKit.Node("Link", panel, new Vector2(0.5f, 0.5f), new Vector2(640, 64), new Vector2(215, -62)),
            "", 40, WindowKit.LinkBlue, TextAnchor.UpperLeft);
        link.BestFit = true;
        link.BestFitMaxSize = 40;
        link.BestFitMinSize = 18;
        // A long link shrinks towards size 18 on its single line instead of breaking onto a
        // second.
        link.WordWrap = false;
        var (copy, copyLabel) = WindowKit.TextButton(panel, "CopyLink", "copyLink".Localize(), new Vector2(215, -230),
            new Vector2(540, 140), Color.FromHex("#a6ef8c"), 56);

        wnd._message = message;
        wnd._link = link;
        wnd._picture = picture;
        wnd._copyBtn = copy;
        wnd._copyLabel = copyLabel;
        wnd._closeBtn = WindowKit.CloseButton(panel);
        return wnd;
    }
}
