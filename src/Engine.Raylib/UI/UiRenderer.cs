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
    static readonly List<(int x, int y, int w, int h)> Clips = new();

    /// <summary>The fonts labels draw with (set by <see cref="UiFonts.Load"/> or by the host).</summary>
    public static UiFonts? Fonts { get; set; }

    /// <summary>Where sprite paths are resolved; the world's content store when unset.</summary>
    public static ContentStore? Content { get; set; }

    /// <summary>
    /// Draws every live screen canvas of <paramref name="world"/> in sorting order. Call after the 3D pass,
    /// inside BeginDrawing (or BeginTextureMode), with the size of the target in pixels.
    /// </summary>
    public static void DrawScreen(World world, int screenW, int screenH)
    {
        Fonts?.ApplyPending();
        Content ??= world.Content;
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
        Fonts?.ApplyPending();
        Content ??= canvas.world.Content;
        Begin();
        DrawTree(canvas.transform, Matrix4x4.Identity, new View(canvas.transform.localToWorldMatrix * viewProjection, true, screenW, screenH), 1f, true);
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
        Fonts?.ApplyPending();
        Content ??= canvas.world.Content;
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
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Clips.Clear();
    }

    static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (Clips.Count > 0) { Raylib_cs.Raylib.EndScissorMode(); Clips.Clear(); }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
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
            var (px, py, pw, ph) = Clips[^1];
            clip = (Math.Max(clip.Item1, px), Math.Max(clip.Item2, py), Math.Min(clip.Item3, px + pw), Math.Min(clip.Item4, py + ph));
        }
        var rect = (clip.Item1, clip.Item2, Math.Max(0, clip.Item3 - clip.Item1), Math.Max(0, clip.Item4 - clip.Item2));
        Clips.Add(rect);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginScissorMode(rect.Item1, rect.Item2, rect.Item3, rect.Item4);
    }

    static void PopClip()
    {
        Rlgl.DrawRenderBatchActive();
        Clips.RemoveAt(Clips.Count - 1);
        if (Clips.Count == 0) Raylib_cs.Raylib.EndScissorMode();
        else { var (x, y, w, h) = Clips[^1]; Raylib_cs.Raylib.BeginScissorMode(x, y, w, h); }
    }

    static void DrawGraphic(Graphic g, Matrix4x4 m, in View view, float alpha)
    {
        var mesh = g.GetMesh();
        if (mesh.currentIndexCount == 0) return;
        var tint = g.tintColor;
        tint.a *= alpha;
        if (tint.a <= 0.001f) return;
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
                DrawMesh(mesh, m, view, tint, new Vector2(MathF.Cos(a), MathF.Sin(a)) * px, oc);
            }
        }
        DrawMesh(mesh, m, view, tint, Vector2.Zero, null, g.desaturate);
    }

    static void DrawMesh(VertexHelper mesh, Matrix4x4 m, in View view, Color tint, Vector2 shift, Color? solid, bool grey = false)
    {
        var verts = mesh.vertices;
        var idx = mesh.indices;
        var full = m * view.m;
        foreach (var b in mesh.batches)
        {
            Rlgl.CheckRenderBatchLimit(b.indexCount);
            uint tex = TextureFor(b.texture);
            Rlgl.SetTexture(tex);
            // Begin resets the texture when the draw mode changes: set it again inside.
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(tex);
            for (int i = b.firstIndex; i < b.firstIndex + b.indexCount; i++)
            {
                var v = verts[idx[i]];
                Vector2 s;
                if (!view.perspective) { var q = Vector3.Transform(v.position, full); s = new(q.X, q.Y); }
                else
                {
                    var c = Vector4.Transform(new Vector4(v.position, 1), full);
                    if (c.W <= 1e-5f) c.W = 1e-5f;
                    s = new((c.X / c.W * 0.5f + 0.5f) * view.w, (0.5f - c.Y / c.W * 0.5f) * view.h);
                }
                Color col = solid is { } sc ? new Color(sc.r, sc.g, sc.b, sc.a * v.color.a / 255f) : (Color)v.color;
                if (grey && solid == null) { float l = col.r * 0.3f + col.g * 0.59f + col.b * 0.11f; col = new Color(l, l, l, col.a); }
                if (solid == null) col *= tint;
                var (r, g, bl, a) = col.ToBytes();
                Rlgl.Color4ub(r, g, bl, a);
                Rlgl.TexCoord2f(v.uv0.X, 1f - v.uv0.Y);
                Rlgl.Vertex2f(s.X + shift.X, s.Y + shift.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    static uint TextureFor(int id)
    {
        if (id == 0) return Rlgl.GetTextureIdDefault();
        if (Fonts != null && Fonts.TryGetTexture(id, out var ft)) return ft.Id;
        if (Sprites.TryGetValue(id, out var t)) return t.Id;
        if (MissingSprites.Contains(id)) return Rlgl.GetTextureIdDefault();
        var name = UITextures.Name(id);
        var path = Content?.Resolve(name) ?? Content?.Resolve(name + ".png");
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
