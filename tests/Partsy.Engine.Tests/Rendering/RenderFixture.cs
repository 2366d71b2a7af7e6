/*
 * Gives each rendering test a clean engine without a real device. The constructor resets the
 * static engine state, installs a NullRenderBackend and turns recording on; the helpers then build
 * cameras, sprites and textures, and Frame renders once and hands back the recorded quads. Because
 * the state is static and shared by the tests, each test class must dispose its fixture.
 */
using System.Numerics;
using Partsy.Engine.Diagnostics;
using Partsy.Engine.Maths;
using Partsy.Engine.Rendering;
using Partsy.Engine.Scene;

namespace Partsy.Engine.Tests.Rendering;

/// <summary>A fresh world on a null backend of a given size, recording draws; restores the engine's statics after.</summary>
public sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 1000, int height = 500)
    {
        World.Reset();
        Scenes.Reset();
        Renderer.Reset();
        SortingLayers.Reset();
        Fonts.Reset();
        DiagnosticsOverlay.Reset();
        Debug.Reset();
        // Console output stays off while a test runs; Dispose turns it on again.
        Debug.ConsoleEnabled = false;
        Graphics.Reset();
        Backend = new NullRenderBackend(width, height);
        Graphics.Backend = Backend;
        Graphics.Recording = true;
    }

    public NullRenderBackend Backend { get; }

    public Camera AddCamera(float orthographicSize = 5f, Vector3 position = default)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = orthographicSize;
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>A texture of its own per call, so a draw's texture id tells which renderer made it.</summary>
    public Texture NewTexture(int w = 64, int h = 64, string name = "t")
    {
        // Four bytes per pixel, so 64 by 64 takes 16,384 bytes. Each byte is 200, alpha included,
        // so the texture is not fully transparent.
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)200);
        return Graphics.CreateTexture(w, h, px, name);
    }

    public SpriteRenderer AddSprite(string name, Transform? parent = null, string layer = SortingLayers.DefaultName, int order = 0, float z = 0)
    {
        var go = new GameObject(name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        // At 64 pixels per unit the default 64-pixel texture makes a sprite one unit square, which
        // the size checks in the tests count on.
        sr.Sprite = Sprite.Create(NewTexture(name: name), 64f, name);
        sr.SortingLayerName = layer;
        sr.SortingOrder = order;
        // The depth is set as a local position, so under a parent it adds to the parent's own
        // depth.
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        return sr;
    }

    /// <summary>Renders one frame and returns its recorded quads.</summary>
    public DrawCommand[] Frame()
    {
        Renderer.RenderFrame();
        // The copy lets a test keep one frame's quads while it renders another.
        return Graphics.Recorded.ToArray();
    }

    public void Dispose()
    {
        Graphics.Reset();
        // A fresh backend replaces the test's own, so later code does not draw into a backend
        // whose counters belong to a finished test.
        Graphics.Backend = new NullRenderBackend();
        SortingLayers.Reset();
        Renderer.Reset();
        Fonts.Reset();
        DiagnosticsOverlay.Reset();
        Debug.ConsoleEnabled = true;
        Debug.Reset();
        World.Reset();
        Scenes.Reset();
    }
}

/// <summary>A screen-space renderable that draws one quad with its own texture.</summary>
public sealed class ScreenQuad : Component, IRenderable
{
    public Texture? Texture;
    public int Layer;
    public int Order;

    /// <summary>
    /// Puts the quad in the pass that needs no camera; Layer and Order, set by the test, decide its
    /// place there.
    /// </summary>
    public bool ScreenSpace => true;
    public int SortingLayerValue => Layer;
    public int SortingOrder => Order;
    public float Depth => 0;

    public void Render(RenderContext ctx)
        => ctx.DrawTextureScreen(Texture, new Rect(0, 0, 1, 1), new Rect(0, 0, 10, 10), Color.White, 0, Vector2.Zero);
}
