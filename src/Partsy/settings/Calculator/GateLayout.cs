using System.Numerics;
using Partsy.Audio;
using Partsy.Core;
using Partsy.Engine.Maths;
using Partsy.Engine.Scene;
using Partsy.Engine.UI;
using Partsy.SceneBuilders;

namespace Partsy.Settings.Calculator;

/// <summary>
/// The gate's look: a dark cover, a cool grey-blue panel marked "For grown-ups", the sum and the read-out on the
/// left, a calculator keypad of all ten digits on the right.
/// </summary>
public static class GateLayout
{
    public static readonly Vector2 PanelSize = new(1360, 880);
    public static readonly Vector2 KeySize = new(176, 150);
    public const float KeyGap = 22;

    /// <summary>Keypad rows, top to bottom, as on a calculator; -1 leaves a cell empty.</summary>
    private static readonly int[][] Rows = [[7, 8, 9], [4, 5, 6], [1, 2, 3], [-1, 0, -1]];

    /// <summary>A gate template: outside the world until a caller copies it.</summary>
    public static CalcualteWnd Template()
    {
        using (World.Current.Authoring())
        {
            return Build();
        }
    }

    /// <summary>Opens a gate in the current scene.</summary>
    public static CalcualteWnd Open() => EngineObject.Instantiate(Template());

    private static CalcualteWnd Build()
    {
        var wnd = WindowKit.Root<CalcualteWnd>("CalculateWnd", WindowKit.GateOrder);
        var root = wnd.Transform;
        WindowKit.Dim(root, 0.78f);
        var panel = WindowKit.WindowPanel(root, PanelSize, Color.FromHex("#c9d6ee"));

        // Left half: who it is for, the sum, the read-out.
        const float left = -330;
        var badge = UiKit.Node("GrownUpBadge", panel, new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(left - 250, 320));
        UiKit.Image(badge, UiKit.Load("Sprites/UI/lock-on")).PreserveAspect = true;
        WindowKit.Title(panel, "gateTitle".Localize(), new Vector2(left + 40, 320), 70, WindowKit.Ink, 520, "GateTitle");
        var hint = WindowKit.Caption(panel, "gateHint".Localize(), new Vector2(left, 225), 44, WindowKit.SoftInk, 620, "GateHint");
        var expression = WindowKit.Title(panel, "", new Vector2(left, 50), 160, WindowKit.Ink, 600, "Expression");
        var box = UiKit.Node("Output", panel, new Vector2(0.5f, 0.5f), new Vector2(400, 200), new Vector2(left, -200));
        var boxImage = UiKit.Image(box, UiKit.Load("Sprites/UI/key"));
        boxImage.Type = ImageType.Sliced;
        var output = UiKit.Label(UiKit.Fill("Value", box), "", 130, WindowKit.Ink);
        output.Font = WindowKit.BigFont;
        output.WordWrap = false;

        // Right half: the keypad.
        var keys = new List<CalculateBtn>();
        var keypad = UiKit.Node("Keypad", panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(330, -40));
        for (int row = 0; row < Rows.Length; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                int digit = Rows[row][col];
                if (digit >= 0)
                {
                    keys.Add(Key(keypad, digit, new Vector2((col - 1) * (KeySize.X + KeyGap), (1.5f - row) * (KeySize.Y + KeyGap))));
                }
            }
        }

        var close = WindowKit.CloseButton(panel);
        wnd._hint = hint;
        wnd._expression = expression;
        wnd._output = output;
        wnd._closeBtn = close;
        wnd._btns = keys.ToArray();
        wnd._rightSound = WindowKit.Clip("Sounds/UI/right");
        wnd._wrongSound = WindowKit.Clip("Sounds/UI/wrong");
        return wnd;
    }

    private static CalculateBtn Key(Transform parent, int digit, Vector2 at)
    {
        // The keypad's own sound in place of the usual click.
        var (btn, label) = WindowKit.TextButton(parent, "Key" + digit, "", at, KeySize, Color.White, 100, clickSound: false);
        btn.GameObject.AddComponent<PlaySoundOnClickButton>()._sound = WindowKit.Clip("Sounds/UI/keypad");
        var key = btn.GameObject.AddComponent<CalculateBtn>();
        key.num = digit;
        key._text = label;
        key._btn = btn;
        return key;
    }
}
