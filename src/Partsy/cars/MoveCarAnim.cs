using System.Collections;
using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Audio;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;
using Partsy.Engine.UI;

namespace Partsy.PrizeCars;

/// <summary>
/// Presents a tapped car of the garage: the screen darkens, the car grows to full size on the presentation spot,
/// its wheels spin and it beeps; a tap on the dark tint sends it back to its row.
/// </summary>
public sealed class MoveCarAnim : Behaviour
{
    public Image? _tint;
    public Button? _tintBtn;
    public float sec = 0.5f;
    public float alphaTint = 0.7f;
    public RectTransform? _carPosition;
    public AudioClip? _beep;
    public GameObject? _showBtn;
    public Vector3 _startPos;
    public Vector2 _stopPos;
    public CarBtn? _currCar;
    public float _startScale = 1f;

    /// <summary>A car is presented or on its way there or back.</summary>
    public bool IsPresenting => _currCar is not null;

    protected override void Awake()
    {
        if (_tint is not null)
        {
            _tint.GameObject.SetActive(false);
            _tint.Color = _tint.Color.WithAlpha(0);
        }
        CarBtn.OnClick += PlayAnim;
        _tintBtn?.OnClick.AddListener(ClickTint);
    }

    protected override void OnDestroy() => CarBtn.OnClick -= PlayAnim;

    /// <summary>Presents the car; a tap while another car is presented (or moving) is ignored.</summary>
    public void PlayAnim(CarBtn? showCar)
    {
        if (showCar is null || _currCar is not null)
        {
            return;
        }
        ShowAnim(showCar);
    }

    /// <summary>Share of the screen's width a presented car may take.</summary>
    public const float ShownFill = 0.9f;

    private float _shownScale = 1f;

    /// <summary>A presented car's scale: its full size, or less when that is wider than the screen allows (a tall window).</summary>
    public static float ShownScale(float carWidth, float canvasWidth)
        => carWidth <= 0 || canvasWidth <= 0 ? 1f : MathF.Min(1f, canvasWidth * ShownFill / carWidth);

    public void ShowAnim(CarBtn showCar)
    {
        showCar.OverrideView(true);
        _currCar = showCar;
        var t = showCar.Transform;
        _startScale = t.LocalScale.X;
        _startPos = t.Position;
        var rt = showCar.Rect;
        _shownScale = ShownScale(rt.Size.X, rt.RootCanvas?.RectTransform.Size.X ?? 0);
        // The presented car's centre lands on the spot: step from the button's pivot to its centre, in world units.
        var offset = (new Vector2(0.5f) - rt.Pivot) * rt.Size * _shownScale;
        var worldPerUnit = t.Parent?.LossyScale ?? Vector3.One;
        offset *= new Vector2(worldPerUnit.X, worldPerUnit.Y);
        var spot = _carPosition?.Position ?? Vector3.Zero;
        _stopPos = new Vector2(spot.X, spot.Y) - offset;
        _tint?.GameObject.SetActive(true);
        SetTintButton(false);
        StartCoroutine(Present());
    }

    private IEnumerator Present()
    {
        yield return MoveCar(_startPos, new Vector3(_stopPos, 0), 0, alphaTint, _startScale, _shownScale, sec);
        PlayWheels();
        AudioController.PlaySound(_beep, 1);
        _showBtn?.SetActive(true);
        SetTintButton(true);
    }

    public void ClickTint()
    {
        if (_currCar is null)
        {
            return;
        }
        HideAnim();
        _showBtn?.SetActive(false);
    }

    public void HideAnim()
    {
        SetTintButton(false);
        StopWheel();
        StartCoroutine(Return());
    }

    private IEnumerator Return()
    {
        var from = _currCar?.Transform.Position ?? _startPos;
        yield return MoveCar(from, _startPos, alphaTint, 0, _shownScale, _startScale, sec);
        _tint?.GameObject.SetActive(false);
        _currCar?.OverrideView(false);
        _currCar = null;
    }

    public void PlayWheels() => _currCar?.Car?.PlayAnim();

    public void StopWheel() => _currCar?.Car?.StopAnim();

    /// <summary>
    /// Moves, scales and fades over <paramref name="seconds"/>, one step a frame. It ends on the target values
    /// exactly, so a car sent back sits where it was and presenting it again starts from there.
    /// </summary>
    public IEnumerator MoveCar(Vector3 fromPos, Vector3 toPos, float alphaFrom, float alphaTo, float fromScale, float toScale, float seconds)
    {
        float t = 0;
        while (t <= seconds)
        {
            Apply(seconds <= 0 ? 1 : t / seconds, fromPos, toPos, alphaFrom, alphaTo, fromScale, toScale);
            t += Time.DeltaTime;
            yield return null;
        }
        Apply(1, fromPos, toPos, alphaFrom, alphaTo, fromScale, toScale);
    }

    private void Apply(float f, Vector3 fromPos, Vector3 toPos, float alphaFrom, float alphaTo, float fromScale, float toScale)
    {
        if (_currCar is not null && Alive(_currCar))
        {
            var t = _currCar.Transform;
            float s = fromScale + (toScale - fromScale) * f;
            t.LocalScale = new Vector3(s, s, s);
            t.Position = Vector3.Lerp(fromPos, toPos, f);
        }
        if (_tint is not null)
        {
            _tint.Color = _tint.Color.WithAlpha(alphaFrom + (alphaTo - alphaFrom) * f);
        }
    }

    private void SetTintButton(bool on)
    {
        if (_tintBtn is not null)
        {
            _tintBtn.Interactable = on;
        }
    }
}
