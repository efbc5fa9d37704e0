using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Teskal.Engine.UI;
using RL = Raylib_cs.Raylib;
using EColor = Teskal.Engine.Color;

namespace Teskal.Engine.Raylib;

/// <summary>
/// Where each model view's picture is, by the texture id its widget mesh carries: a GL texture and the part
/// of it (0..1, rows bottom-up as render textures hold them). The widget pass looks them up.
/// </summary>
internal static class ModelViewTargets
{
    static readonly Dictionary<int, (uint gl, Vector4 uv)> Ids = new();
    public static void Set(int uiTexture, uint gl, Vector4 uv) => Ids[uiTexture] = (gl, uv);
    public static void Remove(int uiTexture) => Ids.Remove(uiTexture);
    public static void Clear() => Ids.Clear();
    public static bool TryGet(int uiTexture, out uint gl) { bool ok = Ids.TryGetValue(uiTexture, out var e); gl = e.gl; return ok; }
    public static bool Contains(int uiTexture) => uiTexture != 0 && Ids.ContainsKey(uiTexture);
    /// <summary>A point of the widget's 0..1 picture in the texture.</summary>
    public static Vector2 Map(int uiTexture, Vector2 uv)
    {
        var r = Ids[uiTexture].uv;
        return new Vector2(r.X + uv.X * r.Z, r.Y + uv.Y * r.W);
    }
}

public sealed unsafe partial class SceneRenderer
{
    // Every view of a frame draws into its own part of one shared texture: one target to switch to, and a
    // software renderer finishes all of them in one go.
    RenderTexture2D _atlas;
    int _atlasW, _atlasH;
    readonly List<ModelView> _views = new();
    readonly List<ModelView> _drawn = new();
    readonly List<(int from, int to, int x, int y, int w, int h)> _viewRuns = new();
    readonly List<ModelView> _shown = new();
    readonly List<MeshRenderer> _viewMeshes = new();

    /// <summary>Model views drawn by the last <see cref="DrawModelViews"/>.</summary>
    public int modelViewsDrawn { get; private set; }

    /// <summary>The largest side of the model views' shared texture, in pixels.</summary>
    public const int MaxViewSize = 2048;

    /// <summary>
    /// Draws every live model view of <paramref name="world"/> at the size its rectangle has on a screen of
    /// <paramref name="screenW"/> x <paramref name="screenH"/> pixels, each into its own part of one shared
    /// texture; the widget pass then shows each part in its rectangle. Call before BeginDrawing (or
    /// BeginTextureMode): it draws into a texture of its own. All views share one upload of their meshes.
    /// </summary>
    public void DrawModelViews(World world, int screenW, int screenH)
    {
        modelViewsDrawn = 0;
        ModelView.GetViews(world, _views);
        // A view that draws nothing this frame (gone, hidden, no model) shows nothing, not an old picture.
        foreach (var v in _shown) ModelViewTargets.Remove(v.textureId);
        _shown.Clear();
        _drawn.Clear();
        if (_views.Count == 0) return;
        UseWorld(world);
        _solid.Clear();
        _runs.Clear();
        _viewRuns.Clear();
        var screen = new Vector2(screenW, screenH);
        // Shelves left to right, a new one when the row is full.
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (var v in _views)
        {
            if (!PixelSize(v, screen, out int w, out int h) || v.model is not { } model) continue;
            if (x + w > MaxViewSize) { x = 0; y += shelf; shelf = 0; }
            if (y + h > MaxViewSize) break; // no room left: the rest show nothing this frame
            _opaque.Clear();
            CollectModel(v, model);
            int from = _runs.Count;
            AddRuns(false);
            _drawn.Add(v);
            _viewRuns.Add((from, _runs.Count, x, y, w, h));
            x += w; shelf = Math.Max(shelf, h); width = Math.Max(width, x);
        }
        if (_drawn.Count == 0) return;
        _solid.Upload();
        EnsureAtlas(width, y + shelf);
        RL.BeginTextureMode(_atlas);
        Rlgl.EnableScissorTest();
        for (int i = 0; i < _drawn.Count; i++)
        {
            var v = _drawn[i];
            var (from, to, vx, vy, w, h) = _viewRuns[i];
            Rlgl.Viewport(vx, vy, w, h);
            Rlgl.Scissor(vx, vy, w, h);
            RL.ClearBackground(ToRl(v.background));
            var (camPos, camRot) = v.CameraPose();
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(camRot) * Matrix4x4.CreateTranslation(camPos), out var view);
            var proj = Camera.Perspective(v.fieldOfView, w / (float)h, MathF.Max(0.01f, v.distance * 0.05f), v.distance * 4f + 10f);
            _viewProj = view * proj;
            // A studio sun from the viewer's upper left, whatever the scene's own light does.
            StudioLight(Vector3.Normalize(Vector3.Transform(new Vector3(0.5f, -0.7f, 0.5f), camRot)), camPos);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            DrawRuns(false, from, to);
            ModelViewTargets.Set(v.textureId, _atlas.Texture.Id, new Vector4(vx / (float)_atlasW, vy / (float)_atlasH, w / (float)_atlasW, h / (float)_atlasH));
            _shown.Add(v);
            modelViewsDrawn++;
        }
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
    }

    void EnsureAtlas(int w, int h)
    {
        if (_atlas.Id != 0 && _atlasW >= w && _atlasH >= h) return;
        // Grown, never shrunk while views are about: a screen that opens and closes does not reallocate each time.
        int nw = Math.Max(w, _atlasW), nh = Math.Max(h, _atlasH);
        if (_atlas.Id != 0) RL.UnloadRenderTexture(_atlas);
        _atlas = RL.LoadRenderTexture(nw, nh);
        // Shown pixel for pixel: no filtering, so no bleeding between views nor a dark fringe from the clear colour.
        RL.SetTextureFilter(_atlas.Texture, TextureFilter.Point);
        _atlasW = nw; _atlasH = nh;
    }

    // The view's rectangle on the screen, in whole pixels; false when it shows nothing.
    static bool PixelSize(ModelView v, Vector2 screen, out int w, out int h)
    {
        w = h = 0;
        if (!v.isActiveAndEnabled) return false;
        var rt = v.rectTransform;
        var canvas = rt.canvas;
        if (canvas == null || !canvas.isActiveAndEnabled || canvas.renderMode != CanvasRenderMode.ScreenSpaceOverlay) return false;
        if (CanvasGroup.Effective(v.transform).alpha <= 0.001f) return false;
        canvas.SetScreenSize(screen);
        var r = rt.rect;
        var a = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.xMin, r.yMin));
        var b = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.xMax, r.yMin));
        var c = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.xMin, r.yMax));
        var d = RectTransformUtility.WorldToScreenPoint(rt, new Vector2(r.xMax, r.yMax));
        // Scrolled or slid off the screen: nothing to draw.
        var lo = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var hi = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        if (hi.X <= 0 || hi.Y <= 0 || lo.X >= screen.X || lo.Y >= screen.Y) return false;
        w = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(a, b)), 0, MaxViewSize);
        h = Math.Clamp((int)MathF.Ceiling(Vector2.Distance(a, c)), 0, MaxViewSize);
        return w >= 2 && h >= 2;
    }

    // The model's meshes in the stage's space, turned by the view's yaw; objects switched off inside the model stay out.
    void CollectModel(ModelView v, GameObject model)
    {
        Matrix4x4.Invert(v.Stage().transform.localToWorldMatrix, out var toStage);
        var turn = toStage * Matrix4x4.CreateRotationY(v.yaw * MathX.Deg2Rad);
        model.GetComponentsInChildren(_viewMeshes, includeInactive: true);
        foreach (var mr in _viewMeshes)
        {
            if (!mr.enabled || !ShownInModel(mr.transform, model.transform)) continue;
            var mesh = mr.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var m = mr.transform.localToWorldMatrix * turn;
            bool mirrored = m.GetDeterminant() < 0;
            for (int p = 0; p < mesh.subMeshCount; p++)
            {
                if (mesh.GetTriangles(p).Length == 0) continue;
                var s = SurfaceOf(mr, p);
                if (s.color.a <= 0) continue;
                _opaque.Add(new DrawItem { mesh = mesh, subMesh = p, model = m, s = s, mirrored = mirrored });
            }
        }
    }

    // The stage itself is off (that keeps the model out of play): only switches below the model's root count.
    static bool ShownInModel(Transform t, Transform root)
    {
        for (var cur = t; cur != null; cur = cur.parent)
        {
            if (cur == root) return cur.gameObject.activeSelf;
            if (!cur.gameObject.activeSelf) return false;
        }
        return false;
    }

    void StudioLight(Vector3 dir, Vector3 camPos)
    {
        var sc = EColor.FromBytes(255, 244, 224);
        var amb = EColor.FromBytes(112, 124, 148);
        for (int i = 0; i < 2; i++)
        {
            var p = i == 0 ? _lit : _litTex;
            SetVec3(p, p.sun, dir);
            SetVec3(p, p.sunColor, new Vector3(sc.r, sc.g, sc.b));
            SetVec3(p, p.ambient, new Vector3(amb.r, amb.g, amb.b));
            SetVec3(p, p.cam, camPos);
            SetVec3(p, p.fog, Vector3.Zero);
        }
    }

    void UnloadViewTargets()
    {
        foreach (var v in _shown) ModelViewTargets.Remove(v.textureId);
        _shown.Clear();
        if (_atlas.Id != 0) RL.UnloadRenderTexture(_atlas);
        _atlas = default;
        _atlasW = _atlasH = 0;
    }
}
