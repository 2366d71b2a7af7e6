using Partsy.Engine.Scene;
using Partsy.Engine.UI;

namespace Partsy.Core;

/// <summary>
/// A button that only leads to another scene: a click loads <see cref="LoadSceneName"/> through the scene switcher.
/// With no scene name the button gets no listener and a click does nothing.
/// </summary>
public sealed class SceneSwitchButton : Behaviour
{
    private Button? _button;

    public string LoadSceneName = "";

    /// <summary>The button on the same object, looked up once.</summary>
    public Button? Button => _button ??= GetComponent<Button>();

    protected override void Awake()
    {
        if (LoadSceneName != "" && Button is { } button)
        {
            button.OnClick.AddListener(() => SceneSwitcher.StaticLoadScene(LoadSceneName));
        }
    }
}
