/*
 * Checks the pointer, key, focus and acceleration state that behaviours can poll, as it changes
 * from frame to frame. The pointer test plays a script through the rig and samples Pointer after
 * each frame; the other test reuses one InputFrame and passes it to InputSystem.Process by hand,
 * with a behaviour recording the focus calls it gets.
 */
using System.Numerics;
using Partsy.Engine.Input;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Input;

public class PointerStateTests
{
    [Fact]
    public void Press_hold_and_release_edges_follow_the_frames()
    {
        var rig = new PointerRig();
        PointerRig.AddCamera();
        // One unit right of the centre and two above it, at 72 pixels a unit with screen y
        // pointing down: (712, 216).
        var at = new Vector2(640 + 72, 360 - 144);
        rig.Script.Hold(at, false, 1);
        rig.Script.Hold(at, true, 2);
        rig.Script.Hold(at + new Vector2(10, 0), false, 1);

        // Copies the values after each frame, since the next frame overwrites them.
        var seen = new List<(bool Pressed, bool Held, bool Released, int Touches)>();
        for (int i = 0; i < 4; i++)
        {
            rig.Frames(1);
            seen.Add((Pointer.Pressed, Pointer.Held, Pointer.Released, Pointer.TouchCount));
            if (i == 1)
            {
                // The held pointer in world units, for behaviours that poll it.
                Assert.Equal(new Vector3(1, 2, 0), Pointer.WorldPosition);
            }
        }

        // Pressed is true on the first held frame only, and Released on the frame after the last
        // one, when the touch count is already 0.
        Assert.Equal(new[] { (false, false, false, 0), (true, true, false, 1), (false, true, false, 1), (false, false, true, 0) }, seen);
        Assert.Equal(new Vector2(10, 0), Pointer.Delta);
        Assert.Equal(at, Pointer.PressPosition);
        // Measured from the bottom of the 720-pixel screen: 720 - 216 = 504.
        Assert.Equal(new Vector2(at.X + 10, 720 - at.Y), Pointer.PositionYUp);
    }

    private sealed class FocusLog : Behaviour
    {
        public List<bool> Seen { get; } = new();
        protected override void OnApplicationFocus(bool hasFocus) => Seen.Add(hasFocus);
    }

    [Fact]
    public void Focus_changes_reach_behaviours_once_each_and_keys_last_one_frame()
    {
        var rig = new PointerRig();
        var focus = new GameObject("F").AddComponent<FocusLog>();
        rig.Frames(1);
        var frame = new InputFrame();

        frame.Focused = false;
        // Listed as pressed but not as held; GetKey must be true from this alone.
        frame.KeysPressed.Add(KeyCode.Escape);
        frame.Acceleration = new Vector3(0.3f, 0, 0);
        InputSystem.Process(frame);
        Assert.True(InputState.GetKeyDown(KeyCode.Escape));
        Assert.True(InputState.GetKey(KeyCode.Escape));
        Assert.Equal(0.3f, InputState.Acceleration.X);

        frame.Clear();
        frame.KeysHeld.Add(KeyCode.Escape);
        InputSystem.Process(frame);
        Assert.False(InputState.GetKeyDown(KeyCode.Escape));
        Assert.True(InputState.GetKey(KeyCode.Escape));

        frame.Focused = true;
        InputSystem.Process(frame);
        InputSystem.Process(frame);
        // Focus is reported when it changes, not on every frame: the second frame with true adds
        // no entry.
        Assert.Equal(new[] { false, true }, focus.Seen);
    }
}
