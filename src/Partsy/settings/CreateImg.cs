using System.Collections;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Rendering;
using Partsy.Engine.Routines;
using Partsy.Engine.Scene;

namespace Partsy.Settings;

/// <summary>Captures what a camera sees into a render texture, and copies render textures into readable pictures.</summary>
public sealed class CreateImg : Behaviour
{
    public Camera? cam;
    public RenderTexture? _renderTexture;

    public Camera? Camera => cam;

    public RenderTexture? CurrentRenderTexture => _renderTexture;

    public void SetCustomRenderTexture(RenderTexture renderTexture) => _renderTexture = renderTexture;

    /// <summary>At the end of the current frame renders the camera once into the render texture and hands it over.</summary>
    public IEnumerator WaitScrean(Action<Texture>? callback)
    {
        if (cam is null || _renderTexture is null)
        {
            Debug.LogError("capture: no camera or no render texture to draw into");
            yield break;
        }
        // A capture camera is normally off; one that was on (the scene's own) is left on.
        bool wasEnabled = cam.Enabled;
        cam.Enabled = true;
        yield return WaitForEndOfFrame.Instance;
        var target = _renderTexture;
        if (target is null || cam.IsDestroyed)
        {
            yield break;
        }
        Renderer.RenderToTexture(target, cam, null, cam.Background);
        cam.Enabled = wasEnabled;
        callback?.Invoke(target.Texture);
    }

    /// <summary>A readable copy of a render texture: opaque (no alpha, as RGB), without mipmaps, with its pixels kept.</summary>
    public static Texture ToTexture2D(RenderTexture renderTexture)
    {
        var rgba = Renderer.ReadPixels(renderTexture);
        for (int i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
        var texture = Graphics.CreateTexture(renderTexture.Width, renderTexture.Height, rgba, "capture");
        texture.Pixels = rgba;
        return texture;
    }

    protected override void OnDestroy()
    {
        _renderTexture?.Texture.Release();
        _renderTexture = null;
    }
}
