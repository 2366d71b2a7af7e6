using System.Collections;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Gameplay;

/// <summary>Launches the balloons one after another and reports when the last of them is gone.</summary>
public sealed class BalloonsControler : Behaviour
{
    public int count = 6;
    public float deltaSec = 0.6f;
    public Baloon? _paloonPrefab;
    public Color[] _colorBaloons = [];
    public Sprite[] _baloonsSprites = [];
    public int countDestroy;

    public event Action? OnDestroyLastballoon;

    protected override void Awake() => Baloon.OnDestroyBalloon += InvokeOnDestroyBalloon;

    protected override void OnDestroy() => Baloon.OnDestroyBalloon -= InvokeOnDestroyBalloon;

    public void Play() => StartCoroutine(Launch());

    public void AddOnDestroyLastBaloon(Action callback) => OnDestroyLastballoon += callback;

    public void RemoveOnDestroyLastBalloon(Action callback) => OnDestroyLastballoon -= callback;

    /// <summary>Counts a departure; the last one is reported. Balloons going with the launcher itself are not counted.</summary>
    public void InvokeOnDestroyBalloon()
    {
        if (GameObject.IsDestroyPending)
        {
            return;
        }
        countDestroy += 1;
        if (countDestroy == count)
        {
            OnDestroyLastballoon?.Invoke();
        }
    }

    /// <summary>
    /// The picture has gone: the balloons still in the sky rise <paramref name="factor"/> times faster and the ones
    /// not yet launched follow quickly, so the celebration ends without a stretch of empty sky.
    /// </summary>
    public void Hurry(float factor)
    {
        _hurry = factor;
        foreach (var b in GetComponentsInChildren<Baloon>())
        {
            if (b.IsMoving)
            {
                b.Hurry(factor);
            }
        }
    }

    private float _hurry = 1;

    private IEnumerator Launch()
    {
        for (int i = 0; i < count; i++)
        {
            if (_paloonPrefab is null || _baloonsSprites.Length == 0)
            {
                yield break;
            }
            var b = Instantiate(_paloonPrefab, Transform);
            b.GameObject.SetActive(true);
            int a = Rng.Range(0, _baloonsSprites.Length);
            var colors = new[] { ColorAt(2 * a), ColorAt(2 * a + 1) };
            b.Ini(_baloonsSprites[a], colors, i);
            b.Hurry(_hurry);
            yield return new WaitForSeconds(deltaSec / _hurry);
        }
    }

    private Color ColorAt(int i) => i < _colorBaloons.Length ? _colorBaloons[i] : Color.White;
}
