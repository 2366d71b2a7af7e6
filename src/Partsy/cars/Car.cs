using Partsy.Animation;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// A displayable prize car: the images of its parts and the spinning of its wheels. A car template is authored with
/// <see cref="Author"/>, which fills any image left unset from the direct child of the part's name.
/// </summary>
public sealed class Car : Behaviour
{
    public const string BodyName = "body";
    public const string BackWheelName = "backwheel";
    public const string HeadWheelName = "headwheel";
    public const string HoodName = "hood";
    public const string DoorName = "door";

    public Image? _body;
    public Image? _hood;
    public Image? _backWheel;
    public Image? _headWheel;
    public Image? _door;
    public RotationAnim[] _wheelsAnim = [];

    public Sprite? Body
    {
        set => Put(_body, value);
    }

    public Sprite? Hood
    {
        set => Put(_hood, value);
    }

    public Sprite? BackWheel
    {
        set => Put(_backWheel, value);
    }

    public Sprite? HeadWheel
    {
        set => Put(_headWheel, value);
    }

    public Sprite? Door
    {
        set => Put(_door, value);
    }

    /// <summary>Completes a template: unset images come from the children named after the parts, and every wheel spin is collected.</summary>
    public void Author()
    {
        _body ??= ChildImage(BodyName);
        _backWheel ??= ChildImage(BackWheelName);
        _headWheel ??= ChildImage(HeadWheelName);
        _hood ??= ChildImage(HoodName);
        _door ??= ChildImage(DoorName);
        var anims = new List<RotationAnim>();
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(anims, includeInactive: true);
        }
        _wheelsAnim = [.. anims];
    }

    public void PlayAnim()
    {
        foreach (var a in _wheelsAnim)
        {
            if (Alive(a))
            {
                // A second start would leave the first spin running; stop it before starting again.
                a.Stop();
                a.Play(1);
            }
        }
    }

    public void StopAnim()
    {
        foreach (var a in _wheelsAnim)
        {
            if (Alive(a))
            {
                a.Stop();
            }
        }
    }

    private Image? ChildImage(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child.GameObject.GetComponent<Image>();
            }
        }
        return null;
    }

    private static void Put(Image? image, Sprite? sprite)
    {
        if (image is not null && Alive(image))
        {
            image.Sprite = sprite;
            // An image without a sprite would draw a plain rectangle.
            image.Enabled = sprite is not null;
        }
    }
}
