using System.Collections;
using System.Numerics;
using Partsy.Engine.Scene;
using Partsy.Engine.Timing;

namespace Partsy.Animation;

/// <summary>Straight-line moves over time.</summary>
public static class AnimExtension
{
    /// <summary>
    /// Moves an object to a world point in <paramref name="sec"/> seconds of game time, linearly. The last frame sets
    /// the point one frame short of the target; a destroyed object is skipped until the time runs out.
    /// </summary>
    public static IEnumerator Move(GameObject obj, Vector3 to, float sec)
    {
        float elapsed = 0;
        var start = obj.Transform.Position;
        while (elapsed < sec)
        {
            if (!obj.IsDestroyed)
            {
                obj.Transform.Position = Vector3.Lerp(start, to, elapsed / sec);
            }
            elapsed += Time.DeltaTime;
            yield return null;
        }
    }
}
