using System.Numerics;
using System.Text;
using Partsy.Engine.Net;
using Partsy.Engine.Rendering;
using Raylib_cs;
using Debug = Partsy.Engine.Diagnostics.Debug;
using EngineColor = Partsy.Engine.Maths.Color;
using RL = Raylib_cs.Raylib;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Partsy.Engine.Raylib;

/// <summary>
/// The window's graphics through Raylib: textures from RGBA pixels (id 0 is a white pixel), quads through
/// DrawTexturePro in screen pixels with y down, fonts with Latin and Cyrillic glyphs, render textures and
/// screenshots. Needs an open window (<see cref="RaylibWindow"/>).
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private struct Slot
    {
        public Texture2D Texture;
        public bool Live;

        /// <summary>Render textures are stored bottom row first; their draws are flipped back.</summary>
        public bool Flipped;

        /// <summary>Its pixels are still going up in bands: a draw finishes them first.</summary>
        public bool Uploading;
    }

    private readonly List<Slot> _slots = new();
    private readonly List<Font> _fonts = new();
    private readonly Dictionary<int, RenderTexture2D> _targets = new();
    private readonly Dictionary<(string Path, int Size), Task<FontPixels?>> _preparing = new();
    private readonly List<((string Path, int Size) Key, FontUpload Upload)> _uploading = new();
    private readonly Dictionary<(string Path, int Size), Font?> _prepared = new();
    private readonly BandedUploads _bands;
    private readonly TextureStoragePool _spare = new(SpareStorageBytes);
    private static readonly Action<uint> FreeStorage = Rlgl.UnloadTexture;
    private readonly Action<int> _uploaded;
    private readonly DriverWarmup _warmup;

    /// <summary>Font atlases waiting for their warm draw (owner -1 is the first); their fonts free them.</summary>
    private readonly List<Texture2D> _warmFonts = new();
    private byte[] _text = new byte[1024];
    private bool _framePending;
    private int _targetDepth;

    public RaylibRenderBackend()
    {
        byte* white = stackalloc byte[4] { 255, 255, 255, 255 };
        var img = new Image { Data = white, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = RL.LoadTextureFromImage(img);
        _slots.Add(new Slot { Texture = tex, Live = true });
        NativeHeap.KeepFreedMemory();
        NativeHeap.Reserve();
        _bands = new BandedUploads(MakeStorage, SendRows);
        _uploaded = slot => _slots[slot] = _slots[slot] with { Uploading = false };
        _warmup = new DriverWarmup(WarmDraw);
    }

    /// <summary>Pictures of at least this many bytes go to the device in bands over frames; smaller ones at once.</summary>
    public const int BandedMinBytes = 512 * 1024;

    /// <summary>
    /// Device storage of released large pictures kept for the next one of the same size: enough for the menus'
    /// backgrounds and a full-screen ad in both languages.
    /// </summary>
    public const long SpareStorageBytes = 48L << 20;

    public long PendingUploadBytes => _bands.PendingBytes;

    /// <summary>
    /// When false, <see cref="EndFrame"/> only flushes the batch and the caller shows the frame with
    /// <see cref="Present"/>, so it can take a screenshot first and keep the vsync wait out of its frame timing.
    /// </summary>
    public bool PresentInEndFrame { get; set; } = true;

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    public int LiveTextures { get; private set; }

    /// <summary>Texture states noted and not yet drawn once ahead of time (see <see cref="DriverWarmup"/>).</summary>
    internal int PendingWarmDraws => _warmup.Pending;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        long started = Stopwatch.GetTimestamp();
        Texture2D tex;
        if (rgba.Length >= width * height * 4)
        {
            fixed (byte* p = rgba)
            {
                var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
        }
        else
        {
            if (!rgba.IsEmpty)
            {
                Debug.LogError($"Texture '{name}' has {rgba.Length} bytes for {width}x{height}; made it transparent");
            }
            var img = RL.GenImageColor(width, height, new Color(0, 0, 0, 0));
            tex = RL.LoadTextureFromImage(img);
            RL.UnloadImage(img);
        }
        if (tex.Id == 0)
        {
            Debug.LogError($"Texture '{name}' ({width}x{height}) could not be created; it draws as nothing");
        }
        // Bilinear keeps scaled art smooth; clamping stops the opposite edge bleeding into the border pixels.
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        Graphics.NoteUploadTime(Stopwatch.GetTimestamp() - started);
        int id = _slots.Count;
        _slots.Add(new Slot { Texture = tex, Live = tex.Id != 0 });
        LiveTextures++;
        NotePicture(id, tex);
        var texture = new Texture(id, width, height, name);
        Graphics.NoteTextureCreated(texture, rgba);
        return texture;
    }

    public Texture CreateTexture(DecodedImage image, string name)
    {
        int width = image.Width, height = image.Height;
        if (image.Length < BandedMinBytes || width < 1 || height < 1 || image.Length < width * height * 4)
        {
            try
            {
                return CreateTexture(width, height, image.Pixels, name);
            }
            finally
            {
                image.Dispose();
            }
        }
        // The storage and the pixels follow between the next frames.
        int id = _slots.Count;
        var tex = new Texture2D { Id = 0, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _slots.Add(new Slot { Texture = tex, Live = true, Uploading = true });
        LiveTextures++;
        var texture = new Texture(id, width, height, name);
        Graphics.NoteTextureCreated(texture, image.Pixels);
        _bands.Add(id, image);
        return texture;
    }

    private bool MakeStorage(int slot, DecodedImage image)
    {
        // A kept storage of the same size takes the new rows as they come; its old pixels are never drawn, since
        // a draw of a picture still uploading finishes it first.
        uint glId = _spare.Take(image.Width, image.Height);
        if (glId == 0)
        {
            glId = Rlgl.LoadTexture(null, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        var s = _slots[slot];
        s.Texture.Id = glId;
        if (glId == 0)
        {
            Debug.LogError($"Texture {slot} ({image.Width}x{image.Height}) could not be created; it draws as nothing");
            s.Live = false;
        }
        else
        {
            RL.SetTextureFilter(s.Texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(s.Texture, TextureWrap.Clamp);
        }
        _slots[slot] = s;
        NotePicture(slot, s.Texture);
        return glId != 0;
    }

    public void ReleaseTexture(Texture texture)
    {
        int id = texture.Id;
        if (id <= 0 || id >= _slots.Count || !_slots[id].Live)
        {
            return;
        }
        if (_slots[id].Uploading)
        {
            // Dropped before its pixels were all up: the rest are not sent, and a texture never made is not freed.
            _bands.Cancel(id);
            if (_slots[id].Texture.Id == 0)
            {
                _slots[id] = default;
                LiveTextures--;
                return;
            }
        }
        _warmup.Forget(id);
        var tex = _slots[id].Texture;
        if (_targets.Remove(id, out var rt))
        {
            RL.UnloadRenderTexture(rt);
        }
        else if (tex.Mipmaps == 1 && tex.Format == PixelFormat.UncompressedR8G8B8A8 && (long)tex.Width * tex.Height * 4 >= BandedMinBytes)
        {
            // A large picture's storage waits for the next picture of its size.
            _spare.Keep(tex.Id, tex.Width, tex.Height, FreeStorage);
        }
        else
        {
            RL.UnloadTexture(tex);
        }
        _slots[id] = default;
        LiveTextures--;
    }

    /// <summary>Bytes of font atlas rows uploaded per frame while prepared fonts go up (about a millisecond's worth).</summary>
    public const long FontBytesPerFrame = 2 << 20;

    public void PrepareFont(string path, int baseSize)
    {
        var key = (path, baseSize);
        if (!_preparing.ContainsKey(key) && !_prepared.ContainsKey(key))
        {
            _preparing[key] = Task.Run(() => RaylibFonts.Rasterise(path, baseSize));
        }
    }

    public FontHandle? LoadFont(string path, int baseSize)
    {
        var font = TakePrepared((path, baseSize)) ?? RaylibFonts.Load(path, baseSize);
        if (font is null)
        {
            return null;
        }
        NoteFont(font);
        _fonts.Add(font.Value);
        return new FontHandle(_fonts.Count, baseSize) { Path = path };
    }

    public void BeginFrame(EngineColor clear)
    {
        if (_framePending)
        {
            Present();
        }
        if (_uploading.Count > 0 || _preparing.Count > 0 || _bands.Count > 0)
        {
            long started = Stopwatch.GetTimestamp();
            PumpFonts(FontBytesPerFrame);
            // A font going up has the frame's upload time to itself; pictures take what the frame leaves them (a
            // scene change's share of it, less what the frame already spent).
            if (_uploading.Count == 0 && _bands.Count > 0)
            {
                _bands.Pump(Graphics.UploadBudgetMs - Stopwatch.GetElapsedTime(started).TotalMilliseconds, _uploaded);
            }
            Graphics.NoteUploadTime(Stopwatch.GetTimestamp() - started);
        }
        RL.BeginDrawing();
        RL.ClearBackground(ToRaylib(clear));
        _framePending = true;
        if (_warmup.Pending > 0)
        {
            _warmup.Pump();
        }
    }

    public void Draw(in DrawCommand cmd)
    {
        int id = cmd.TextureId;
        if ((uint)id >= (uint)_slots.Count)
        {
            return;
        }
        var slot = _slots[id];
        if (!slot.Live)
        {
            return;
        }
        if (slot.Uploading)
        {
            FinishUpload(id);
            slot = _slots[id];
            if (!slot.Live)
            {
                return;
            }
        }
        float srcY = cmd.SrcY, srcH = cmd.SrcH;
        if (slot.Flipped)
        {
            // Rows of a render texture run bottom to top: take the mirrored rows and mirror them back.
            float h = MathF.Abs(srcH);
            srcY = slot.Texture.Height - srcY - h;
            srcH = srcH < 0 ? h : -h;
        }
        RL.DrawTexturePro(
            slot.Texture,
            new Rectangle(cmd.SrcX, srcY, cmd.SrcW, srcH),
            new Rectangle(cmd.DstX, cmd.DstY, cmd.DstW, cmd.DstH),
            new Vector2(cmd.OriginX, cmd.OriginY),
            cmd.Rotation,
            new Color(cmd.R, cmd.G, cmd.B, cmd.A));
    }

    public void DrawText(FontHandle? font, ReadOnlySpan<byte> utf8, float x, float y, float size, EngineColor color)
    {
        if (utf8.IsEmpty)
        {
            return;
        }
        // Raylib reads a zero-terminated string: copy into a reused buffer with the terminator.
        if (_text.Length < utf8.Length + 1)
        {
            _text = new byte[Math.Max(utf8.Length + 1, _text.Length * 2)];
        }
        utf8.CopyTo(_text);
        _text[utf8.Length] = 0;
        var f = FontOf(font, out bool builtIn);
        fixed (byte* p = _text)
        {
            RL.DrawTextEx(f, (sbyte*)p, new Vector2(x, y), size, RaylibFonts.Spacing(builtIn, size), ToRaylib(color));
        }
    }

    public Vector2 MeasureText(FontHandle? font, string text, float size)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0, size);
        }
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_text.Length < max)
        {
            _text = new byte[Math.Max(max, _text.Length * 2)];
        }
        int n = Encoding.UTF8.GetBytes(text, _text);
        _text[n] = 0;
        var f = FontOf(font, out bool builtIn);
        fixed (byte* p = _text)
        {
            return RL.MeasureTextEx(f, (sbyte*)p, size, RaylibFonts.Spacing(builtIn, size));
        }
    }

    public RenderTexture CreateRenderTexture(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var rt = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        int id = _slots.Count;
        _slots.Add(new Slot { Texture = rt.Texture, Live = rt.Id != 0, Flipped = true });
        _targets[id] = rt;
        LiveTextures++;
        NotePicture(id, rt.Texture);
        var texture = new Texture(id, width, height, "render-target");
        Graphics.NoteTextureCreated(texture, default, renderTarget: true);
        return new RenderTexture(id, texture);
    }

    public void BeginTarget(RenderTexture target, EngineColor clear)
    {
        if (!_targets.TryGetValue(target.Id, out var rt))
        {
            Debug.LogError("Drawing into a render texture that does not exist (released?)");
            return;
        }
        _targetDepth++;
        RL.BeginTextureMode(rt);
        RL.ClearBackground(ToRaylib(clear));
    }

    public void EndTarget()
    {
        if (_targetDepth == 0)
        {
            return;
        }
        _targetDepth--;
        RL.EndTextureMode();
    }

    public byte[] ReadPixels(RenderTexture target)
    {
        var result = new byte[target.Width * target.Height * 4];
        if (!_targets.TryGetValue(target.Id, out var rt))
        {
            return result;
        }
        var img = RL.LoadImageFromTexture(rt.Texture);
        RL.ImageFlipVertical(ref img);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        }
        int n = Math.Min(result.Length, img.Width * img.Height * 4);
        new ReadOnlySpan<byte>(img.Data, n).CopyTo(result);
        RL.UnloadImage(img);
        return result;
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        if (PresentInEndFrame)
        {
            Present();
        }
    }

    /// <summary>Shows the drawn frame (swap, vsync wait, window events).</summary>
    public void Present()
    {
        if (!_framePending)
        {
            return;
        }
        _framePending = false;
        RL.EndDrawing();
    }

    /// <summary>
    /// Writes the frame last drawn as a PNG. It reads the back buffer, so it belongs between the end of a frame and
    /// <see cref="Present"/>; it costs a read-back and an encode (a few hundred milliseconds at 1280×720).
    /// </summary>
    public bool Screenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            var name = RaylibFonts.NullTerminated(path);
            bool ok;
            fixed (byte* p = name)
            {
                ok = RL.ExportImage(img, (sbyte*)p);
            }
            RL.UnloadImage(img);
            if (!ok)
            {
                Debug.LogError($"Screenshot could not be written to {path}");
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _bands.Clear();
        _warmup.Clear();
        _warmFonts.Clear();
        foreach (var (_, upload) in _uploading)
        {
            upload.Dispose();
        }
        _uploading.Clear();
        foreach (var task in _preparing.Values)
        {
            task.Wait();
            task.Result?.Dispose();
        }
        _preparing.Clear();
        foreach (var f in _prepared.Values)
        {
            if (f is { } pf)
            {
                RL.UnloadFont(pf);
            }
        }
        _prepared.Clear();
        foreach (var rt in _targets.Values)
        {
            RL.UnloadRenderTexture(rt);
        }
        for (int i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].Live && !_targets.ContainsKey(i))
            {
                RL.UnloadTexture(_slots[i].Texture);
            }
        }
        _targets.Clear();
        _slots.Clear();
        _spare.Clear(FreeStorage);
        foreach (var f in _fonts)
        {
            RL.UnloadFont(f);
        }
        _fonts.Clear();
    }

    /// <summary>
    /// Moves prepared fonts along between frames: a finished rasterisation starts its upload, and the upload under
    /// way sends up to <paramref name="byteBudget"/> bytes of rows.
    /// </summary>
    private void PumpFonts(long byteBudget)
    {
        if (_uploading.Count == 0)
        {
            foreach (var (key, task) in _preparing)
            {
                if (task.IsCompleted)
                {
                    _preparing.Remove(key);
                    StartUpload(key, task);
                    break;
                }
            }
        }
        if (_uploading.Count > 0 && _uploading[0].Upload.Step(byteBudget))
        {
            var (key, upload) = _uploading[0];
            _uploading.RemoveAt(0);
            _prepared[key] = upload.Font;
            NoteFont(upload.Font);
        }
    }

    private void StartUpload((string Path, int Size) key, Task<FontPixels?> task)
    {
        var pixels = task.IsCompletedSuccessfully ? task.Result : null;
        if (pixels is null)
        {
            _prepared[key] = null;
            return;
        }
        _uploading.Add((key, new FontUpload(pixels)));
    }

    /// <summary>A prepared font, finished at once if it is still on its way; null when none was prepared.</summary>
    private Font? TakePrepared((string Path, int Size) key)
    {
        if (_preparing.Remove(key, out var task))
        {
            task.Wait();
            StartUpload(key, task);
        }
        int i = _uploading.FindIndex(u => u.Key == key);
        if (i >= 0)
        {
            var upload = _uploading[i].Upload;
            _uploading.RemoveAt(i);
            upload.Step(long.MaxValue);
            _prepared[key] = upload.Font;
        }
        return _prepared.Remove(key, out var font) ? font : null;
    }

    /// <summary>Notes a picture's or render texture's state for a warm draw (all are bilinear, one level).</summary>
    private void NotePicture(int slot, Texture2D tex)
    {
        if (tex.Id != 0)
        {
            _warmup.Note(DriverWarmup.State.Of(tex.Width, tex.Height, (int)tex.Format, tex.Mipmaps, (int)TextureFilter.Bilinear), slot);
        }
    }

    /// <summary>Notes a font atlas's state for a warm draw (atlases are trilinear).</summary>
    private void NoteFont(Font? font)
    {
        if (font is { } f && f.Texture.Id != 0)
        {
            var t = f.Texture;
            if (_warmup.Note(DriverWarmup.State.Of(t.Width, t.Height, (int)t.Format, t.Mipmaps, (int)TextureFilter.Trilinear), -1 - _warmFonts.Count))
            {
                _warmFonts.Add(t);
            }
        }
    }

    /// <summary>
    /// Draws one transparent pixel of the owner's texture on the screen and sends it, so the driver builds that
    /// state's code now rather than in the frame that first shows it.
    /// </summary>
    private void WarmDraw(int owner)
    {
        var tex = owner >= 0 ? _slots[owner].Texture : _warmFonts[-1 - owner];
        if (tex.Id == 0)
        {
            return;
        }
        RL.DrawTexturePro(tex, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, 1, 1), Vector2.Zero, 0, new Color(255, 255, 255, 0));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The Raylib texture behind an engine texture id (the white pixel for unknown ids), its pixels all up.</summary>
    internal Texture2D NativeTexture(int id)
    {
        if ((uint)id >= (uint)_slots.Count || !_slots[id].Live)
        {
            return _slots[0].Texture;
        }
        if (_slots[id].Uploading)
        {
            FinishUpload(id);
        }
        return _slots[id].Texture;
    }

    /// <summary>Sends what is left of a picture still going up in bands: it is about to be drawn.</summary>
    private void FinishUpload(int id)
    {
        long started = Stopwatch.GetTimestamp();
        _bands.Finish(id);
        _uploaded(id);
        Graphics.NoteUploadTime(Stopwatch.GetTimestamp() - started);
    }

    private void SendRows(int slot, DecodedImage image, int first, int count)
    {
        long rowBytes = image.Width * 4L;
        fixed (byte* p = image.Pixels)
        {
            Rlgl.UpdateTexture(_slots[slot].Texture.Id, 0, first, image.Width, count, PixelFormat.UncompressedR8G8B8A8, p + first * rowBytes);
        }
    }

    private Font FontOf(FontHandle? font, out bool builtIn)
    {
        if (font is not null && font.Id >= 1 && font.Id <= _fonts.Count)
        {
            builtIn = false;
            return _fonts[font.Id - 1];
        }
        builtIn = true;
        return RL.GetFontDefault();
    }

    private static Color ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
