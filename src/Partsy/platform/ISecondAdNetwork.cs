namespace Partsy.Platform;

/// <summary>The second ad network: initialise it, ask whether a placement is ready, show it and hear how it ended.</summary>
public interface ISecondAdNetwork
{
    void Initialize(string appId, bool testMode);

    /// <summary>Whether the placement (null: the default one) has an ad ready.</summary>
    bool IsReady(string? placementId = null);

    /// <summary>Shows the placement (null: the default one); the callback hears the result once.</summary>
    void Show(string? placementId, Action<ShowResult> callback);
}
