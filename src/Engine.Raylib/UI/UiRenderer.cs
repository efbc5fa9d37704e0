using System.Numerics;
using Raylib_cs;
using Teskal.Engine.UI;
using Color = Teskal.Engine.Color;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.Engine.Raylib.UI;

/// <summary>
/// Draws widget trees with Raylib: every screen canvas of a world over the 3D view, and world-space
/// panels (name plates, health bars) projected with the camera. Meshes are drawn as coloured,
/// textured triangles, so rotation, scale and mesh effects all come out as built.
/// </summary>
public static class UiRenderer
{
    static readonly List<Canvas> Canvases = new();
    static readonly Dictionary<int, Texture2D> Sprites = new();
    static readonly HashSet<int> MissingSprites = new();
    // Clip rectangles met this pass, and the stack of those open now (indexes into it).
    static readonly List<(int x, int y, int w, int h)> ClipRects = new();
    static readonly List<int> Clips = new();
    // Every widget of a pass goes into one stream, drawn in runs of one texture and one clip rectangle.
    static readonly VertexStream Stream = new();
    static readonly List<Run> Runs = new();
    static Vector2[] _screen = new Vector2[256];
    static Shader _shader;
    static int _mvpLoc, _samplerLoc;
    static nint _window;

    struct Run { public uint texture; public int clip, first, count; }

    /// <summary>
    /// The window's fonts (their atlases are textures of the one window). Each world measures with its own
    /// <see cref="World.TextMeasurer"/>; a world drawn here that still has the fixed measurer gets these installed.
    /// </summary>
    public static UiFonts? Fonts { get; set; }

    // The fonts and content of the world being drawn now: glyph textures and sprite files are looked up there.
    static UiFonts? _drawFonts;
    static ContentStore? _drawContent;

    static void UseWorld(World world)
    {
        var f = world.TextMeasurer as UiFonts;
        if (f == null && Fonts != null && world.TextMeasurer is FixedTextMeasurer) f = Fonts.InstallOn(world);
        _drawFonts = f ?? Fonts;
        _drawFonts?.ApplyPending();
        _drawContent = Content ?? world.Content;
    }

    /// <summary>Where sprite paths are resolved; the drawn world's content store when unset.</summary>
    public static ContentStore? Content { get; set; }

    /// <summary>
    /// Draws every live screen canvas of <paramref name="world"/> in sorting order. Call after the 3D pass,
    /// inside BeginDrawing (or BeginTextureMode), with the size of the target in pixels.
    /// </summary>
    public static void DrawScreen(World world, int screenW, int screenH)
    {
        UseWorld(world);
        Canvas.GetCanvases(world, Canvases);
        Begin();
        foreach (var c in Canvases)
        {
            if (c.renderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            c.SetScreenSize(new Vector2(screenW, screenH));
            float s = c.scaleFactor;
            var toScreen = Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(c.size.X * 0.5f * s, c.size.Y * 0.5f * s, 0);
            var view = new View(toScreen, false, screenW, screenH);
            DrawTree(c.transform, Matrix4x4.Identity, view, 1f, true);
        }
        End();
    }

    /// <summary>
    /// Draws a world-space canvas placed by its own transform (one canvas unit = one local unit of the
    /// canvas object; scale it, e.g. 0.01). <paramref name="viewProjection"/> is the camera's view times
    /// projection (row vectors, System.Numerics order). Drawn over the 3D view without depth testing.
    /// </summary>
    public static void DrawWorldPanel(Canvas canvas, Matrix4x4 viewProjection, int screenW, int screenH)
    {
        if (!canvas || !canvas.isActiveAndEnabled) return;
        UseWorld(canvas.world);
        Begin();
        DrawTree(canvas.transform, Matrix4x4.Identity, new View(canvas.transform.localToWorldMatrix * viewProjection, true, screenW, screenH), 1f, true);
        End();
    }

    static readonly List<Canvas> Panels = new();
    static float[] _panelKeys = new float[16];
    static Canvas[] _panelOrder = new Canvas[16];

    /// <summary>
    /// Draws every world-space canvas of <paramref name="world"/>, far ones first so near ones cover them,
    /// in one pass. <paramref name="cameraPosition"/> decides the order.
    /// </summary>
    public static void DrawWorldPanels(World world, Vector3 cameraPosition, Matrix4x4 viewProjection, int screenW, int screenH)
    {
        Canvas.GetCanvases(world, Panels);
        int n = 0;
        foreach (var c in Panels)
        {
            if (c.renderMode != CanvasRenderMode.WorldSpace) continue;
            if (n == _panelKeys.Length) { Array.Resize(ref _panelKeys, n * 2); Array.Resize(ref _panelOrder, n * 2); }
            _panelKeys[n] = -Vector3.DistanceSquared(c.transform.position, cameraPosition);
            _panelOrder[n++] = c;
        }
        Array.Sort(_panelKeys, _panelOrder, 0, n);
        Panels.Clear();
        for (int i = 0; i < n; i++) { Panels.Add(_panelOrder[i]); _panelOrder[i] = null!; }
        DrawWorldPanels(Panels, viewProjection, screenW, screenH);
    }

    /// <summary>
    /// Draws several world-space canvases in the order given (far ones first) in one pass: cheaper than
    /// one <see cref="DrawWorldPanel"/> each.
    /// </summary>
    public static void DrawWorldPanels(IReadOnlyList<Canvas> canvases, Matrix4x4 viewProjection, int screenW, int screenH)
    {
        if (canvases.Count > 0 && canvases[0]) UseWorld(canvases[0].world);
        Begin();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas || !canvas.isActiveAndEnabled) continue;
                DrawTree(canvas.transform, Matrix4x4.Identity, new View(canvas.transform.localToWorldMatrix * viewProjection, true, screenW, screenH), 1f, true);
        }
        End();
    }

    /// <summary>
    /// Draws a world-space canvas as a billboard: centred at <paramref name="position"/>, facing the camera
    /// (its right and up axes), <paramref name="unitsPerCanvasUnit"/> world units per canvas unit.
    /// </summary>
    public static void DrawWorldPanelBillboard(Canvas canvas, Vector3 position, Vector3 cameraRight, Vector3 cameraUp,
        float unitsPerCanvasUnit, Matrix4x4 viewProjection, int screenW, int screenH)
    {
        if (!canvas || !canvas.isActiveAndEnabled) return;
        UseWorld(canvas.world);
        var r = Vector3.Normalize(cameraRight) * unitsPerCanvasUnit;
        var u = Vector3.Normalize(cameraUp) * unitsPerCanvasUnit;
        var f = Vector3.Cross(r, u);
        var world = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, position.X, position.Y, position.Z, 1);
        Begin();
        DrawTree(canvas.transform, Matrix4x4.Identity, new View(world * viewProjection, true, screenW, screenH), 1f, true);
        End();
    }

    /// <summary>Releases the sprite textures (before closing the window).</summary>
    public static void UnloadSprites()
    {
        foreach (var t in Sprites.Values) Raylib_cs.Raylib.UnloadTexture(t);
        Sprites.Clear();
        MissingSprites.Clear();
        _drawFonts = null;
        _drawContent = null;
        if (_shader.Id != 0) Raylib_cs.Raylib.UnloadShader(_shader);
        _shader = default;
        Stream.Dispose();
        _window = 0;
    }

    // GPU objects die with their window: a new window (tests open several) starts afresh.
    static unsafe void EnsureGpu()
    {
        var win = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (win != _window)
        {
            if (_window != 0) { Sprites.Clear(); MissingSprites.Clear(); Stream.Forget(); }
            _shader = default;
            _window = win;
        }
        if (_shader.Id != 0) return;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragmentTextured);
        _mvpLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        _samplerLoc = Raylib_cs.Raylib.GetShaderLocation(_shader, "texture0");
    }

    readonly struct View
    {
        public readonly Matrix4x4 m;
        public readonly bool perspective;
        public readonly int w, h;
        public View(Matrix4x4 m, bool perspective, int w, int h) { this.m = m; this.perspective = perspective; this.w = w; this.h = h; }
    }

    static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Clips.Clear();
        ClipRects.Clear();
        Stream.Clear();
        Runs.Clear();
    }

    static unsafe void End()
    {
        Clips.Clear();
        if (Stream.count == 0) return;
        EnsureGpu();
        Stream.Upload();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int clip = -1, slot = 0;
        foreach (var r in Runs)
        {
            if (r.count == 0) continue;
            if (r.clip != clip)
            {
                clip = r.clip;
                if (clip < 0) Raylib_cs.Raylib.EndScissorMode();
                else { var (x, y, w, h) = ClipRects[clip]; Raylib_cs.Raylib.BeginScissorMode(x, y, w, h); }
            }
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniformMatrix(_mvpLoc, mvp);
            Rlgl.SetUniform(_samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(r.texture != 0 ? r.texture : Rlgl.GetTextureIdDefault());
            Stream.Draw(r.first, r.count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (clip >= 0) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    // Vertices of one texture (0: plain, drawn with any texture) under the current clip go on the last run when they can.
    static void AddRun(uint texture, int first, int count)
    {
        int clip = Clips.Count > 0 ? Clips[^1] : -1;
        if (Runs.Count > 0)
        {
            var last = Runs[^1];
            if (last.clip == clip && last.first + last.count == first && (texture == 0 || last.texture == 0 || last.texture == texture))
            {
                if (last.texture == 0) last.texture = texture;
                last.count += count;
                Runs[^1] = last;
                return;
            }
        }
        Runs.Add(new Run { texture = texture, clip = clip, first = first, count = count });
    }

    // Maps a point of a widget's local space to target pixels; false when behind the camera.
    static bool Map(in View v, Matrix4x4 local, Vector3 p, out Vector2 s)
    {
        var full = local * v.m;
        if (!v.perspective) { var q = Vector3.Transform(p, full); s = new(q.X, q.Y); return true; }
        var c = Vector4.Transform(new Vector4(p, 1), full);
        if (c.W <= 1e-5f) { s = default; return false; }
        s = new((c.X / c.W * 0.5f + 0.5f) * v.w, (0.5f - c.Y / c.W * 0.5f) * v.h);
        return true;
    }

    static void DrawTree(Transform t, Matrix4x4 parentToCanvas, in View view, float alpha, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.enabled)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0.001f) return;
        }
        var rt = go.GetComponent<RectTransform>();
        var m = isRoot || rt == null ? parentToCanvas : rt.localToParent * parentToCanvas;
        var mask = go.GetComponent<Mask>();
        bool clipped = mask != null && mask.enabled && rt != null;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && (!clipped || mask!.showMaskGraphic)) DrawGraphic(g, m, view, alpha);
        if (clipped) PushClip(rt!, m, view);
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i), m, view, alpha, false);
        if (clipped) PopClip();
    }

    static void PushClip(RectTransform rt, Matrix4x4 m, in View view)
    {
        var r = rt.rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector3> corners = stackalloc Vector3[4] { new(r.xMin, r.yMin, 0), new(r.xMin, r.yMax, 0), new(r.xMax, r.yMax, 0), new(r.xMax, r.yMin, 0) };
        foreach (var c in corners)
        {
            if (!Map(view, m, c, out var s)) continue;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        var clip = ((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
        if (Clips.Count > 0)
        {
            var (px, py, pw, ph) = ClipRects[Clips[^1]];
            clip = (Math.Max(clip.Item1, px), Math.Max(clip.Item2, py), Math.Min(clip.Item3, px + pw), Math.Min(clip.Item4, py + ph));
        }
        var rect = (clip.Item1, clip.Item2, Math.Max(0, clip.Item3 - clip.Item1), Math.Max(0, clip.Item4 - clip.Item2));
        ClipRects.Add(rect);
        Clips.Add(ClipRects.Count - 1);
    }

    static void PopClip() => Clips.RemoveAt(Clips.Count - 1);

    static void DrawGraphic(Graphic g, Matrix4x4 m, in View view, float alpha)
    {
        var mesh = g.GetMesh();
        if (mesh.currentIndexCount == 0) return;
        var tint = g.tintColor;
        tint.a *= alpha;
        if (tint.a <= 0.001f) return;
        Project(mesh, m, view);
        if (g is Text { outline: true } label)
        {
            // Eight shifted copies in the rim colour make an even outline under the glyphs.
            Map(view, m, Vector3.Zero, out var o0);
            Map(view, m, Vector3.UnitX, out var o1);
            float px = label.outlineWidth * Vector2.Distance(o0, o1);
            var oc = label.outlineColor; oc.a *= alpha;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Emit(mesh, tint, new Vector2(MathF.Cos(a), MathF.Sin(a)) * px, oc);
            }
        }
        Emit(mesh, tint, Vector2.Zero, null, g.desaturate);
    }

    // Widget vertices to target pixels, once per graphic however many copies are drawn.
    static void Project(VertexHelper mesh, Matrix4x4 m, in View view)
    {
        var verts = mesh.vertices;
        if (_screen.Length < verts.Count) _screen = new Vector2[Math.Max(verts.Count, _screen.Length * 2)];
        var full = m * view.m;
        for (int i = 0; i < verts.Count; i++)
        {
            var p = verts[i].position;
            if (!view.perspective) { var q = Vector3.Transform(p, full); _screen[i] = new(q.X, q.Y); continue; }
            var c = Vector4.Transform(new Vector4(p, 1), full);
            if (c.W <= 1e-5f) c.W = 1e-5f;
            _screen[i] = new((c.X / c.W * 0.5f + 0.5f) * view.w, (0.5f - c.Y / c.W * 0.5f) * view.h);
        }
    }

    static void Emit(VertexHelper mesh, Color tint, Vector2 shift, Color? solid, bool grey = false)
    {
        var verts = mesh.vertices;
        var idx = mesh.indices;
        var batches = mesh.batches;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if (b.indexCount <= 0) continue;
            bool plain = b.texture == 0;
            uint tex = plain ? 0 : TextureFor(b.texture);
            if (!plain && tex == 0) continue; // a model view with nothing drawn
            // Render textures (model views) hold their rows bottom-up, images top-down.
            bool bottomUp = ModelViewTargets.Contains(b.texture);
            int first = Stream.count;
            var dst = Stream.Append(b.indexCount);
            for (int i = 0; i < b.indexCount; i++)
            {
                int vi = idx[b.firstIndex + i];
                var v = verts[vi];
                Color col = solid is { } sc ? new Color(sc.r, sc.g, sc.b, sc.a * v.color.a / 255f) : (Color)v.color;
                if (grey && solid == null) { float l = col.r * 0.3f + col.g * 0.59f + col.b * 0.11f; col = new Color(l, l, l, col.a); }
                if (solid == null) col *= tint;
                var (r, g, bl, a) = col.ToBytes();
                ref var o = ref dst[i];
                var s = _screen[vi];
                o.position = new Vector3(s.X + shift.X, s.Y + shift.Y, 0);
                o.uv = plain ? new Vector2(Shaders.NoTextureU, 0) : bottomUp ? ModelViewTargets.Map(b.texture, v.uv0) : new Vector2(v.uv0.X, 1f - v.uv0.Y);
                o.color = StreamVertex.Pack(r, g, bl, a);
            }
            AddRun(tex, first, b.indexCount);
        }
    }

    static uint TextureFor(int id)
    {
        if (id == 0) return Rlgl.GetTextureIdDefault();
        if (_drawFonts != null && _drawFonts.TryGetTexture(id, out var ft)) return ft.Id;
        if (ModelViewTargets.TryGet(id, out var view)) return view;
        if (Sprites.TryGetValue(id, out var t)) return t.Id;
        if (MissingSprites.Contains(id)) return Rlgl.GetTextureIdDefault();
        var name = UITextures.Name(id);
        // A model view with no picture this frame shows nothing (0), not a white box.
        if (name.StartsWith("modelview:", StringComparison.Ordinal)) return 0;
        var path = _drawContent?.Resolve(name) ?? _drawContent?.Resolve(name + ".png");
        if (path == null || name.StartsWith("font:", StringComparison.Ordinal))
        {
            MissingSprites.Add(id);
            if (!name.StartsWith("font:", StringComparison.Ordinal)) Console.Error.WriteLine($"[ui] image not found: {name}");
            return Rlgl.GetTextureIdDefault();
        }
        var tex = Raylib_cs.Raylib.LoadTexture(path);
        if (tex.Id == 0) { MissingSprites.Add(id); Console.Error.WriteLine($"[ui] image unreadable: {path}"); return Rlgl.GetTextureIdDefault(); }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Sprites[id] = tex;
        return tex.Id;
    }
}
