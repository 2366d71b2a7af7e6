using Partsy.Engine.Diagnostics;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Autoplay;

/// <summary>
/// The built-in player of --autoplay: a surviving object that, whenever the pointer script is idle, lets the player
/// of the current scene queue its next actions. It plays through the real input path, like a child would.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    private static readonly Dictionary<string, IScenePlayer> Players = new();
    private static readonly Dictionary<string, IScenePlayer> Fallbacks = new();

    private AutoplayContext? _ctx;
    private string _scene = "";
    private int _idleFrames;
    private bool _adOpen;

    public static void Register(IScenePlayer player) => Players[player.Scene] = player;

    /// <summary>A player used only while no player is registered for its scene.</summary>
    public static void RegisterFallback(IScenePlayer player) => Fallbacks[player.Scene] = player;

    /// <summary>Forgets the players of an earlier run.</summary>
    internal static void Reset()
    {
        Players.Clear();
        Fallbacks.Clear();
    }

    public static void Start(InputScript script)
    {
        var go = new GameObject("Autoplayer");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Autoplayer>()._ctx = new AutoplayContext(script);
    }

    protected override void Update()
    {
        var ctx = _ctx!;
        if (Scenes.Loading)
        {
            // Nothing to play while the screen is covered; the new scene is played once it is live.
            ctx.Script.Clear();
            _scene = "";
            return;
        }
        if (Scenes.ActiveSceneName != _scene)
        {
            _scene = Scenes.ActiveSceneName;
            ctx.FramesInScene = 0;
            ctx.PlansInScene = 0;
            ctx.Script.Clear();
            // Let the new scene settle before playing it.
            ctx.Script.Wait(20);
        }
        ctx.FramesInScene++;
        _adOpen = AdPlay.Plan(ctx, firstSeen: !_adOpen);
        if (_adOpen)
        {
            return;
        }
        if (!ctx.Script.Idle)
        {
            return;
        }
        if (!Players.TryGetValue(_scene, out var player) && !Fallbacks.TryGetValue(_scene, out player))
        {
            if (++_idleFrames == 600)
            {
                Debug.LogWarning($"autoplay: no player for scene '{_scene}'");
            }
            return;
        }
        try
        {
            player.Plan(ctx);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"autoplay in {_scene}");
            ctx.Script.Wait(30);
        }
        ctx.PlansInScene++;
        if (ctx.Script.Idle)
        {
            ctx.Script.Wait(10);
        }
    }
}
