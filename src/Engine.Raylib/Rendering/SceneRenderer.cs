using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Teskal.Engine.Color;
using EColor = Teskal.Engine.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Teskal.Engine.Raylib;

/// <summary>How one sub-mesh is drawn this frame.</summary>
public struct Surface
{
    public EColor color;
    public Texture2D? texture;
    public Vector2 scale, offset;
    public bool transparent, additive, unlit;
    public static Surface Default => new() { color = EColor.white, scale = Vector2.One };
}

/// <summary>Counts of the last frame, for benchmarks and tests.</summary>
public struct DrawStats
{
    public int meshes, drawCalls, transparent, shadows, particles, lines, panels;
}

/// <summary>
/// Draws a world's 3D pass through its main camera: opaque meshes, blob shadows, transparent meshes back to front,
/// then effects and world-space panels. One lit shader; meshes are uploaded once and again only when they change.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    Shader _lit;
    RMaterial _mat;
    Texture2D _white;
    int _locUv, _locSun, _locSunColor, _locAmbient, _locCam, _locFogColor, _locFog, _locUnlit;
    bool _loaded;
    readonly Dictionary<Mesh, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _transparent = new();
    readonly List<Mesh> _stale = new();

    public DrawStats stats;
    /// <summary>View times projection of the last frame (row vectors), for world-space panels.</summary>
    public System.Numerics.Matrix4x4 lastViewProjection;
    /// <summary>Called after the 3D pass with the camera, before the screen; world-space panels draw here.</summary>
    public Action<World, Camera>? drawWorldSpace;
    /// <summary>Called after the 3D pass, in window pixels; screen canvases draw here.</summary>
    public Action<World>? drawScreen;

    sealed class GpuMesh { public int version; public Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>(); public int frameSeen; }

    struct DrawItem
    {
        public Raylib_cs.Mesh part;
        public Matrix4x4 model;
        public Surface s;
        public float dist;
        public int order;
        public bool mirrored;
    }

    public void Load()
    {
        if (_loaded) return;
        _lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (_lit.Id == 0 || _lit.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (needs OpenGL 3.3).");
        _locUv = RL.GetShaderLocation(_lit, "uvTransform");
        _locSun = RL.GetShaderLocation(_lit, "sunDir");
        _locSunColor = RL.GetShaderLocation(_lit, "sunColor");
        _locAmbient = RL.GetShaderLocation(_lit, "ambient");
        _locCam = RL.GetShaderLocation(_lit, "camPos");
        _locFogColor = RL.GetShaderLocation(_lit, "fogColor");
        _locFog = RL.GetShaderLocation(_lit, "fogParams");
        _locUnlit = RL.GetShaderLocation(_lit, "unlit");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = RL.GetShaderLocation(_lit, "matNormal");
        _mat = RL.LoadMaterialDefault();
        _mat.Shader = _lit;
        var img = RL.GenImageColor(4, 4, RColor.White);
        _white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        LoadEffects();
        _loaded = true;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        foreach (var g in _gpu.Values) foreach (var p in g.parts) RL.UnloadMesh(p);
        _gpu.Clear();
        UnloadEffects();
        UnloadTextures();
        RL.UnloadTexture(_white);
        RL.UnloadShader(_lit);
        _loaded = false;
    }

    /// <summary>Draws the world into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        stats = default;
        UseWorld(world);
        var cam = world.Rendering.mainCamera;
        if (cam is null || !cam.gameObject.activeInHierarchy)
        {
            RL.ClearBackground(new RColor(20, 24, 32, 255));
            drawScreen?.Invoke(world);
            return;
        }
        RL.ClearBackground(ToRl(cam.backgroundColor));
        float aspect = width / (float)Math.Max(1, height);
        var view = cam.worldToCameraMatrix;
        var proj = Camera.Perspective(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var camPos = cam.transform.position;
        var camFwd = cam.transform.forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        SetLight(world.Rendering.sun, camPos, cam.backgroundColor);
        Collect(world, cam, camPos, camFwd);

        Rlgl.EnableBackfaceCulling();
        foreach (ref var it in CollectionsMarshal.AsSpan(_opaque)) DrawItemNow(in it);
        DrawShadows(world, cam);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => a.dist != b.dist ? b.dist.CompareTo(a.dist) : a.order.CompareTo(b.order));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (ref var it in CollectionsMarshal.AsSpan(_transparent))
            {
                if (it.s.additive) RL.BeginBlendMode(BlendMode.Additive);
                DrawItemNow(in it);
                if (it.s.additive) RL.EndBlendMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawEffects(world, cam);
        RL.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        lastViewProjection = view * proj;
        if (drawWorldSpace != null)
        {
            // Panels project themselves to window pixels: drawn flat over the 3D view.
            Rlgl.DrawRenderBatchActive();
            drawWorldSpace(world, cam);
            Rlgl.DrawRenderBatchActive();
        }
        drawScreen?.Invoke(world);
        ForgetUnused(world.Time.frameCount);
    }

    void SetLight(Light? sun, Vector3 camPos, EColor sky)
    {
        Vector3 dir = sun != null ? sun.transform.forward : Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.35f));
        var sc = sun != null ? sun.color * sun.intensity : EColor.FromBytes(255, 244, 224);
        var amb = sun != null ? sun.ambientColor : EColor.FromBytes(112, 124, 148);
        var fogC = sun != null ? sun.fogColor : sky;
        var fog = sun != null && sun.fog ? new Vector3(sun.fogStart, MathF.Max(0, sun.fogDensity), 1) : Vector3.Zero;
        SetVec3(_locSun, dir);
        SetVec3(_locSunColor, new Vector3(sc.r, sc.g, sc.b));
        SetVec3(_locAmbient, new Vector3(amb.r, amb.g, amb.b));
        SetVec3(_locCam, camPos);
        SetVec3(_locFogColor, new Vector3(fogC.r, fogC.g, fogC.b));
        SetVec3(_locFog, fog);
    }

    void SetVec3(int loc, Vector3 v) => RL.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    void Collect(World world, Camera cam, Vector3 camPos, Vector3 camFwd)
    {
        _opaque.Clear(); _transparent.Clear();
        int frame = world.Time.frameCount;
        var list = world.Rendering.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.isVisible) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            var mesh = mr.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var g = Upload(mesh);
            g.frameSeen = frame;
            var model = mr.transform.localToWorldMatrix;
            bool mirrored = model.GetDeterminant() < 0;
            var centre = Vector3.Transform(mesh.boundsCenter, model);
            float dist = Vector3.Dot(centre - camPos, camFwd);
            for (int p = 0; p < g.parts.Length; p++)
            {
                if (g.parts[p].VertexCount == 0) continue;
                var s = SurfaceOf(mr, p);
                if (s.color.a <= 0) continue;
                var item = new DrawItem { part = g.parts[p], model = model, s = s, dist = dist, order = mr.sortingOrder, mirrored = mirrored };
                if (s.transparent || s.additive) _transparent.Add(item); else _opaque.Add(item);
                stats.meshes++;
            }
        }
        stats.transparent = _transparent.Count;
    }

    void DrawItemNow(in DrawItem it)
    {
        var s = it.s;
        var tex = s.texture ?? _white;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.color);
        var uv = new Vector4(s.scale.X, s.scale.Y, s.offset.X, s.offset.Y);
        RL.SetShaderValue(_lit, _locUv, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_lit, _locUnlit, s.unlit ? 1f : 0f, ShaderUniformDataType.Float);
        if (it.mirrored) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(it.part, _mat, Matrix4x4.Transpose(it.model));
        if (it.mirrored) Rlgl.EnableBackfaceCulling();
        stats.drawCalls++;
    }

    GpuMesh Upload(Mesh mesh)
    {
        if (_gpu.TryGetValue(mesh, out var g) && g.version == mesh.version) return g;
        if (g != null) foreach (var p in g.parts) RL.UnloadMesh(p);
        g ??= new GpuMesh();
        g.version = mesh.version;
        g.parts = new Raylib_cs.Mesh[mesh.subMeshCount];
        for (int s = 0; s < mesh.subMeshCount; s++) g.parts[s] = UploadPart(mesh, mesh.GetTriangles(s));
        _gpu[mesh] = g;
        return g;
    }

    // One GPU mesh per sub-mesh, unindexed: flat shading wants unshared vertices anyway, and
    // raylib's 16-bit indices would cap a mesh at 65535 vertices.
    static Raylib_cs.Mesh UploadPart(Mesh mesh, int[] tris)
    {
        var rm = new Raylib_cs.Mesh(tris.Length, tris.Length / 3);
        if (tris.Length == 0) return rm;
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocColors();
        var pos = rm.VerticesAs<Vector3>();
        var nor = rm.NormalsAs<Vector3>();
        var uv = rm.TexCoordsAs<Vector2>();
        var col = rm.ColorsAs<RColor>();
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv; var c = mesh.colors;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // Our fronts wind clockwise on screen; OpenGL's wind counter-clockwise: swap two corners.
            for (int j = 0; j < 3; j++)
            {
                int src = tris[i + (j == 0 ? 0 : 3 - j)];
                int dst = i + j;
                pos[dst] = v[src];
                nor[dst] = n.Length == v.Length ? n[src] : Vector3.UnitY;
                uv[dst] = t.Length == v.Length ? t[src] : Vector2.Zero;
                col[dst] = c.Length == v.Length ? ToRl(c[src]) : RColor.White;
            }
        }
        RL.UploadMesh(ref rm, false);
        return rm;
    }

    // Meshes not drawn for a while (built per object and dropped) give their GPU memory back.
    void ForgetUnused(int frame)
    {
        if ((frame & 255) != 0) return;
        _stale.Clear();
        foreach (var (m, g) in _gpu) if (frame - g.frameSeen > 600) _stale.Add(m);
        foreach (var m in _stale) { foreach (var p in _gpu[m].parts) RL.UnloadMesh(p); _gpu.Remove(m); }
    }

    public static RColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
