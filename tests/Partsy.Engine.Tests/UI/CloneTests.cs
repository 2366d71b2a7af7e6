/*
 * Checks that instantiating an object gives the copy event wiring of its own. The first test
 * builds a button template outside the canvas, copies it under the canvas, taps the copy through
 * the scripted pointer and compares the counters on both sides. The second copies a toggle, a
 * slider and a scroll view, empties the copies' listener lists and then fires the originals'
 * events.
 */
using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Tests.Input;
using Partsy.Engine.UI;

namespace Partsy.Engine.Tests.UI;

public class CloneTests
{
    private sealed class Counter : Behaviour
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void A_copied_button_calls_the_copied_behaviour()
    {
        var rig = new PointerRig();
        var canvas = PointerRig.AddCanvas();
        var outside = new List<string>();
        GameObject template;
        Counter original;
        Counter? label = null;
        using (World.Current.Authoring())
        {
            template = new GameObject("Entry");
            var rt = template.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(200, 200);
            rt.AnchoredPosition = new Vector2(540, 260);
            template.AddComponent<Image>();
            var button = template.AddComponent<Button>();
            label = new GameObject("Label", template.Transform).AddComponent<Counter>();
            original = template.AddComponent<Counter>();
            // Declared inside the using block, so the lambda below holds it in the inner closure
            // object, while label and outside sit in the method's own. Copying must redirect
            // counter and label but leave the list alone.
            var counter = original;
            button.OnClick.AddListener(original.Hit);
            // Captures from two scopes: the lambda's own closure and, through it, the enclosing one.
            button.OnClick.AddListener(() =>
            {
                counter.Hits += 10;
                label!.Hits++;
            });
            button.OnClick.AddListener(() => outside.Add("click"));
        }

        // The template has no canvas above it, so the tap below can reach the copy alone.
        var copy = EngineObject.Instantiate(template, canvas.Transform);
        var copied = copy.GetComponent<Counter>()!;
        var copiedLabel = copy.Transform.GetChild(0).GameObject.GetComponent<Counter>()!;
        Assert.NotSame(original, copied);
        Assert.Equal(new Vector2(540, 260), ((RectTransform)copy.Transform).AnchoredPosition);

        rig.Tap(new Vector2(640, 360));

        // Hit adds 1 and the lambda 10, so one click makes 11. A listener still bound to the
        // template would raise original instead.
        Assert.Equal(11, copied.Hits);
        Assert.Equal(1, copiedLabel.Hits);
        Assert.Equal(0, original.Hits);
        Assert.Equal(0, label!.Hits);
        Assert.Single(outside); // what is not part of the copy is shared, not copied

        // The copy has its own list of listeners.
        copy.GetComponent<Button>()!.OnClick.RemoveAllListeners();
        // Pressing the template brings original from 0 to 11 only if its three listeners outlived
        // the clearing of the copy's list.
        template.GetComponent<Button>()!.Press();
        Assert.Equal(11, original.Hits);
        Assert.Equal(3, template.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void Copied_toggles_sliders_and_scroll_views_have_their_own_events()
    {
        _ = new PointerRig();
        var go = new GameObject("Controls");
        var toggle = go.AddComponent<Toggle>();
        var slider = new GameObject("Slider", go.Transform).AddComponent<Slider>();
        var scroll = new GameObject("Scroll", go.Transform).AddComponent<ScrollRect>();
        var heard = new List<string>();
        toggle.OnValueChanged.AddListener(v => heard.Add("toggle"));
        slider.OnValueChanged.AddListener(v => heard.Add("slider"));
        scroll.OnValueChanged.AddListener(v => heard.Add("scroll"));

        var copy = EngineObject.Instantiate(go);
        copy.GetComponent<Toggle>()!.OnValueChanged.RemoveAllListeners();
        copy.GetComponentInChildren<Slider>()!.OnValueChanged.RemoveAllListeners();
        copy.GetComponentInChildren<ScrollRect>()!.OnValueChanged.RemoveAllListeners();
        // Fired after the copies' lists were emptied: with shared lists, heard would stay empty.
        // The scroll view was given no content, so its event is invoked directly.
        toggle.IsOn = true;
        slider.Value = 0.5f;
        scroll.OnValueChanged.Invoke(Vector2.Zero);

        Assert.Equal(new[] { "toggle", "slider", "scroll" }, heard);
    }
}
