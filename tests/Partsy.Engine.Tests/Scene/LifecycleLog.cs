/*
 * Appends the name of each callback it overrides to Log through W, in call order, so tests can
 * compare or count whole sequences. Tag2 is read at each call, so a prefix set later leaves
 * earlier entries as they were.
 */
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Scene;

/// <summary>A behaviour that writes its callbacks into a shared log.</summary>
public sealed class LifecycleLog : Behaviour
{
    public List<string> Log = new();
    public string Tag2 = "";

    private void W(string what) => Log.Add(Tag2 + what);

    protected override void Awake() => W("Awake");
    protected override void OnEnable() => W("OnEnable");
    protected override void Start() => W("Start");
    protected override void FixedUpdate() => W("FixedUpdate");
    protected override void Update() => W("Update");
    protected override void LateUpdate() => W("LateUpdate");
    protected override void OnDisable() => W("OnDisable");
    protected override void OnDestroy() => W("OnDestroy");
}
