using Partsy.Engine.Scene;

namespace Partsy.Core;

/// <summary>Base of every window: tells its listeners when its object is destroyed.</summary>
public class CloseWindow : Behaviour
{
    public event Action<CloseWindow>? OnClose;

    protected override void OnDestroy() => OnClose?.Invoke(this);
}
