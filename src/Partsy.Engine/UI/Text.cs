using System.Numerics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.UI;

/// <summary>
/// A label: the text is broken into lines at the rectangle's width (when wrapping) and placed by its alignment.
/// With best fit the size shrinks from the maximum until the lines fit the rectangle. Font sizes are canvas units.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private TextLayout? _layout;
    private string? _builtText;
    private FontHandle? _builtFont;
    private int _builtSize = -1;
    private float _builtWidth = float.NaN;
    private float _builtHeight = float.NaN;
    private float _builtSpacing;
    private bool _builtWrap;
    private bool _builtBestFit;
    private int _builtMin, _builtMax;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    public string Value
    {
        get => _value;
        set
        {
            // Keeping the old string when the content is the same keeps the cached layout.
            if (!string.Equals(_value, value, StringComparison.Ordinal))
            {
                _value = value ?? "";
            }
        }
    }

    /// <summary>The font; <see cref="Fonts.Default"/> when null.</summary>
    public FontHandle? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the size (from <see cref="BestFitMaxSize"/> down to <see cref="BestFitMinSize"/>) until it fits.</summary>
    public bool BestFit { get; set; }

    public int BestFitMinSize { get; set; } = 10;
    public int BestFitMaxSize { get; set; } = 40;

    /// <summary>The size used by the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public int ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _builtSize;
        }
    }

    /// <summary>The number of lines after wrapping.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _layout!.Lines.Count;
        }
    }

    /// <summary>Width of the widest line after wrapping, canvas units.</summary>
    public float TextWidth
    {
        get
        {
            EnsureLayout();
            return _layout!.MaxWidth;
        }
    }

    /// <summary>Height of all lines, canvas units.</summary>
    public float TextHeight
    {
        get
        {
            EnsureLayout();
            return _layout!.Height;
        }
    }

    /// <summary>Width of the text on one line at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var line in _value.Split('\n'))
            {
                w = MathF.Max(w, line.Length == 0 ? 0 : Graphics.Backend.MeasureText(ActiveFont, line, FontSize).X);
            }
            return w;
        }
    }

    private FontHandle? ActiveFont => Font ?? Fonts.Default;

    private void EnsureLayout()
    {
        var size = RectTransform.Size;
        var font = ActiveFont;
        bool same = _layout is not null
            && ReferenceEquals(_builtText, _value)
            && _builtFont == font
            && _builtWrap == WordWrap
            && _builtSpacing == LineSpacing
            && _builtBestFit == BestFit
            && (BestFit ? _builtMin == BestFitMinSize && _builtMax == BestFitMaxSize && _builtHeight == size.Y : _builtSize == FontSize)
            && (!WordWrap && !BestFit || _builtWidth == size.X);
        if (same)
        {
            return;
        }
        _layout ??= new TextLayout();
        float wrap = WordWrap ? MathF.Max(size.X, 0) : 0;
        if (WordWrap && wrap <= 0)
        {
            wrap = float.Epsilon;
        }
        int chosen = FontSize;
        if (BestFit)
        {
            int max = Math.Max(BestFitMaxSize, 1), min = Math.Clamp(BestFitMinSize, 1, max);
            chosen = min;
            for (int s = max; s >= min; s--)
            {
                _layout.Build(_value, font, s, LineSpacing, wrap);
                if (_layout.Height <= size.Y + 1e-3f && !_layout.BrokeWord && _layout.MaxWidth <= size.X + 1e-3f)
                {
                    chosen = s;
                    break;
                }
            }
        }
        _layout.Build(_value, font, chosen, LineSpacing, wrap);
        _builtText = _value;
        _builtFont = font;
        _builtSize = chosen;
        _builtWidth = size.X;
        _builtHeight = size.Y;
        _builtSpacing = LineSpacing;
        _builtWrap = WordWrap;
        _builtBestFit = BestFit;
        _builtMin = BestFitMinSize;
        _builtMax = BestFitMaxSize;
    }

    internal override void Draw(in UiAffine a, Canvas canvas)
    {
        if (_value.Length == 0)
        {
            return;
        }
        EnsureLayout();
        var layout = _layout!;
        var r = RectTransform.Rect;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Center.Y + layout.Height / 2f,
            _ => r.YMin + layout.Height,
        };
        float px = _builtSize * a.ScaleY;
        if (px <= 0)
        {
            return;
        }
        var color = DrawColor;
        var font = ActiveFont;
        var lines = layout.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = col switch
            {
                0 => r.XMin,
                1 => r.Center.X - line.Width / 2f,
                _ => r.XMax - line.Width,
            };
            var p = a.Apply(new Vector2(x, top - i * layout.LineHeight));
            if (line.Utf8.Length > 1)
            {
                Graphics.SubmitText(font, line.Text, p.X, p.Y, px, color);
            }
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _layout = null;
        _builtText = null;
    }
}
