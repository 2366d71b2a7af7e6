using System.Numerics;
using Partsy.Audio;
using Partsy.Engine.Maths;
using Partsy.Gameplay;

namespace Partsy.Tests.Gameplay;

/// <summary>
/// A picture of two identical wheels (kind 1, assembled at x = −1 and x = 1) and a body (kind 2, above them),
/// scattered into three zones along the bottom of the screen.
/// </summary>
public class DragSnapTests : GameplayRig
{
    private const float MinDist = 0.25f;

    private readonly ItemObj _item;
    private int _ends;

    public DragSnapTests()
    {
        _item = Item(
            [(1, new Vector2(-1, 0), new Vector2(0.8f, 0.8f)), (1, new Vector2(1, 0), new Vector2(0.8f, 0.8f)), (2, new Vector2(0, 1), new Vector2(2, 0.6f))],
            [new Rect(-7, -4.5f, 3, 2), new Rect(-1.5f, -4.5f, 3, 2), new Rect(4, -4.5f, 3, 2)],
            MinDist, secMove: 1f);
        _item.OnEndGame += () => _ends++;
        Tick();
    }

    private ItemPart Part(int i) => _item.Parts.Single(p => p.Name == "part-" + i);

    private FinishPartZone Zone(int i) => _item._finishZones[i];

    public static TheoryData<float, bool> Distances() => new()
    {
        { MinDist, false },
        { MinDist - 0.01f, true },
        { 0, true },
        { MinDist + 0.01f, false },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_snap_distance_is_strict(float distance, bool snaps)
    {
        var body = Part(2);
        body.Transform.Position = new Vector3(Pos(Zone(2)) + new Vector2(distance, 0), 0);
        Assert.Equal(snaps, body.DragPart.CheckAtFinishPos());
        Assert.Equal(snaps, body.DragPart.CheckAtFinishPos(Pos(Zone(2))));
    }

    [Fact]
    public void A_drag_near_its_place_snaps_while_the_finger_is_down_and_the_release_is_ignored()
    {
        var body = Part(2);
        var start = Pos(body);
        Press(start);
        Assert.Equal("DragItem", body.Sprite.SortingLayerName);
        // In the hand a part is lifted: a little larger than its real size, with a shadow under it.
        Assert.Equal(new Vector3(ItemPart.LiftScale, ItemPart.LiftScale, 1), body.Transform.LocalScale);
        Assert.True(body.IsLifted);
        Assert.Contains("play take", Pool.Calls);

        MoveTo(Pos(Zone(2)) + new Vector2(0.6f, 0.4f));
        Assert.False(body.IsFinish);
        MoveTo(Pos(Zone(2)) + new Vector2(0.1f, -0.1f), 2);
        Assert.True(body.IsFinish);
        Assert.Equal(Vector3.One, body.Transform.LocalScale);
        Assert.False(body.IsLifted);
        Assert.Equal(Pos(Zone(2)), Pos(body));
        Assert.True(Zone(2).IsLocked);
        Assert.True(Zone(2)._stars!.ActiveSelf);
        Assert.Equal(1, Playing(Zone(2)._putPart!));
        Assert.False(body.DragPart.Enabled);
        Assert.False(body.FocusObject.Enable);

        MoveTo(Pos(Zone(2)) + new Vector2(2, 2));
        Release();
        Tick(80);
        Assert.Equal(Pos(Zone(2)), Pos(body));
        Assert.DoesNotContain("play back", Pool.Calls);
        Assert.Equal(0, _ends);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_part_dropped_elsewhere_glides_back_shrinking_and_pulsing(bool soundOn)
    {
        AudioController.setSoundOn(soundOn);
        var wheel = Part(0);
        var start = Pos(wheel);
        var startScale = wheel._startScale;
        Press(start);
        MoveTo(new Vector2(0, 3));
        Assert.Equal(new Vector3(ItemPart.LiftScale, ItemPart.LiftScale, 1), wheel.Transform.LocalScale);
        Release();
        Assert.False(wheel.IsLifted);
        var dropped = Pos(wheel);
        Assert.True(wheel.DragPart.IsMoving);
        Assert.True(wheel.ColorAnim!.IsPlaying);
        Assert.Equal(soundOn, Pool.Calls.Contains("play back"));
        Assert.Equal(soundOn, Pool.Calls.Contains("play take"));

        // Half a second into the one-second glide: about half way, and about half shrunk back.
        Tick(29);
        float left = Vector2.Distance(Pos(wheel), start) / Vector2.Distance(dropped, start);
        Assert.InRange(left, 0.45f, 0.55f);
        Assert.InRange(wheel.Transform.LocalScale.X, MathF.Min(1, startScale.X), MathF.Max(1, startScale.X));
        Assert.Equal("DragItem", wheel.Sprite.SortingLayerName);

        Tick(40);
        Assert.Equal(start, Pos(wheel));
        Assert.Equal(startScale.X, wheel.Transform.LocalScale.X, 5);
        Assert.Equal("Default", wheel.Sprite.SortingLayerName);
        Assert.True(wheel.ColorAnim.IsPlaying);
    }

    [Fact]
    public void Pressing_a_part_in_its_glide_stops_it_where_it_is_with_no_end_of_move()
    {
        var wheel = Part(0);
        var start = Pos(wheel);
        int ended = 0;
        wheel.DragPart.OnEndMove += _ => ended++;
        Press(start);
        MoveTo(new Vector2(0, 3));
        Release();
        Tick(20);
        var at = Pos(wheel);
        // The press lands a frame later, on the part a little further along.
        Press(at + (at - start) * 0.02f);
        var caught = Pos(wheel);
        Tick(3);
        Assert.Equal(caught, Pos(wheel));
        Assert.Equal(new Vector3(ItemPart.LiftScale, ItemPart.LiftScale, 1), wheel.Transform.LocalScale);
        Assert.False(wheel.ColorAnim!.IsPlaying);
        var finger = new Vector2(2, 2);
        var grip = caught - (at + (at - start) * 0.02f);
        MoveTo(finger);
        Assert.Equal(finger + grip, Pos(wheel), new Vec2Near());
        Tick(90);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void Identical_parts_take_the_nearest_free_place_of_their_kind_and_skip_taken_ones()
    {
        var first = Part(0).DragPart;
        var second = Part(1).DragPart;
        // Both wheel places are free: the nearer wins, and on a tie the place made first.
        Assert.Same(Zone(1), first.NearFinish(new Vector2(0.6f, 0)));
        Assert.Same(Zone(0), first.NearFinish(new Vector2(0, 0)));
        Assert.Same(Zone(0), second.NearFinish(new Vector2(0, 0)));

        // The first wheel goes into the right-hand place although it was drawn on the left.
        Press(Pos(Part(0)));
        MoveTo(new Vector2(1.05f, 0));
        Assert.True(Part(0).IsFinish);
        Assert.True(Zone(1).IsLocked);
        Release();

        // The second wheel over the taken place does not snap there, but does into the free one within reach.
        Press(Pos(Part(1)));
        MoveTo(new Vector2(1f, 0.02f));
        Assert.False(Part(1).IsFinish);
        Assert.Same(Zone(0), second.NearFinish(new Vector2(1, 0)));
        MoveTo(new Vector2(-0.9f, 0.05f));
        Assert.Equal(Pos(Zone(0)), Pos(Part(1)));
        Assert.Equal(0, _ends);
    }

    [Fact]
    public void Tapping_a_part_then_its_place_flies_it_in_and_the_last_part_ends_the_picture()
    {
        var body = Part(2);
        Tap(Pos(body));
        Assert.True(body.FocusObject.IsFocused);
        // A place of another kind does nothing.
        Tap(Pos(Zone(0)));
        Assert.True(body.FocusObject.Enable);
        Assert.False(Zone(0).IsLocked);

        Tap(Pos(Zone(2)));
        // The place is taken, with its stars and sound, as the flight starts.
        Assert.True(Zone(2).IsLocked);
        Assert.Equal(1, Playing(Zone(2)._putPart!));
        Assert.False(body.FocusObject.IsFocused);
        Assert.Equal("DragItem", body.Sprite.SortingLayerName);
        Tick(70);
        Assert.Equal(Pos(Zone(2)), Pos(body));
        Assert.True(body.IsFinish);

        // A tap on the wheel place taken by the first wheel sends the second wheel to the free one.
        Press(Pos(Part(0)));
        MoveTo(Pos(Zone(0)));
        Release();
        Assert.Equal(0, _ends);
        Tap(Pos(Part(1)));
        Tap(Pos(Zone(0)));
        Assert.True(Zone(1).IsLocked);
        Assert.Equal(0, _ends);
        Tick(70);
        Assert.Equal(Pos(Zone(1)), Pos(Part(1)));
        Assert.Equal(1, _ends);
        Tick(10);
        _item.CheckFinishGame();
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_flight_with_no_free_place_cancels_the_glide_and_stays()
    {
        var wheel = Part(0);
        Press(Pos(wheel));
        MoveTo(new Vector2(0, 3));
        Release();
        Tick(10);
        Zone(0).IsLocked = true;
        Zone(1).IsLocked = true;
        var here = Pos(wheel);
        wheel.DragPart.MoveToFinish(here);
        Tick(60);
        Assert.Equal(here, Pos(wheel));
        Assert.True(wheel.DragPart.Enabled);
        Assert.False(wheel.DragPart.IsMoving);
    }

    [Fact]
    public void Destroying_the_picture_unloads_its_sounds_and_stops_listening()
    {
        Engine.Scene.EngineObject.DestroyImmediate(_item.GameObject);
        Assert.Equal(["load take", "load back", "unload take", "unload back"], Pool.Calls);
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
