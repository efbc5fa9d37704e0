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
    /// <summary>Sub-meshes drawn, and those left out because they were outside the view.</summary>
    public int meshes, culled;
    public int drawCalls, transparent, shadows, particles, lines, panels;
    /// <summary>Sub-meshes drawn with an outline.</summary>
    public int outlines;
}

/// <summary>Milliseconds each pass of the last frame took on the CPU (with <see cref="SceneRenderer.finishEachPass"/>, also on the GPU).</summary>
public struct PassTimes
{
    public double collect, opaque, shadows, outlines, transparent, effects, worldSpace, screen;
}

/// <summary>
/// Draws a world's 3D pass through its main camera: opaque meshes, blob shadows, transparent meshes back to front,
/// then effects and world-space panels. Opaque meshes are written, already in world space, into one vertex
/// stream per frame and drawn in a call or two per texture, their outlines in one more; transparent ones are uploaded once and drawn one by one.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    sealed class LitProgram
    {
        public Shader shader;
        public int uv, sun, sunColor, ambient, cam, fogColor, fog, unlit, mvp, model, normal, diffuse, sampler;

        public LitProgram(string fragment)
        {
            shader = RL.LoadShaderFromMemory(Shaders.LitVertex, fragment);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The lit shader did not compile (needs OpenGL 3.3).");
            uv = Loc("uvTransform"); sun = Loc("sunDir"); sunColor = Loc("sunColor"); ambient = Loc("ambient");
            cam = Loc("camPos"); fogColor = Loc("fogColor"); fog = Loc("fogParams"); unlit = Loc("unlit");
            mvp = Loc("mvp"); model = Loc("matModel"); normal = Loc("matNormal"); diffuse = Loc("colDiffuse"); sampler = Loc("texture0");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = model;
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = normal;
        }

        int Loc(string name) => RL.GetShaderLocation(shader, name);
    }

    LitProgram _lit = null!, _litTex = null!;
    Shader _flat, _flatTex;
    int _flatMvp, _flatTexMvp, _flatTexSampler;
    RMaterial _mat;
    Texture2D _white;
    bool _loaded;
    readonly Dictionary<Mesh, GpuMesh> _gpu = new(ReferenceEqualityComparer.Instance);
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _transparent = new();
    readonly List<Mesh> _stale = new();
    readonly VertexStream _solid = new();
    readonly List<SolidRun> _runs = new();
    Matrix4x4 _viewProj;

    public DrawStats stats;
    public PassTimes passTimes;
    /// <summary>Profiling: wait for the GPU after each pass so <see cref="passTimes"/> include the drawing itself.</summary>
    public bool finishEachPass;
    long _mark;
    /// <summary>View times projection of the last frame (row vectors), for world-space panels.</summary>
    public System.Numerics.Matrix4x4 lastViewProjection;
    /// <summary>Called after the 3D pass with the camera, before the screen; world-space panels draw here.</summary>
    public Action<World, Camera>? drawWorldSpace;
    /// <summary>Called after the 3D pass, in window pixels; screen canvases draw here.</summary>
    public Action<World>? drawScreen;

    sealed class GpuMesh { public int version; public Raylib_cs.Mesh[] parts = Array.Empty<Raylib_cs.Mesh>(); public int frameSeen; }

    struct DrawItem
    {
        public Mesh mesh;
        public int subMesh;
        public Raylib_cs.Mesh part;
        public Matrix4x4 model;
        public Surface s;
        public float dist;
        public int order;
        public bool mirrored, outlined;
    }

    // Consecutive stream vertices drawn with one texture and one light mode; outlined ones draw after their hulls.
    struct SolidRun { public uint texture; public bool unlit, outlined; public int first, count; }

    public void Load()
    {
        if (_loaded) return;
        _lit = new LitProgram(Shaders.LitFragmentPlain);
        _litTex = new LitProgram(Shaders.LitFragmentTextured);
        _flat = RL.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragmentPlain);
        _flatTex = RL.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragmentTextured);
        if (_flat.Id == Rlgl.GetShaderIdDefault() || _flatTex.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The flat shader did not compile (needs OpenGL 3.3).");
        _flatMvp = RL.GetShaderLocation(_flat, "mvp");
        _flatTexMvp = RL.GetShaderLocation(_flatTex, "mvp");
        _flatTexSampler = RL.GetShaderLocation(_flatTex, "texture0");
        _mat = RL.LoadMaterialDefault();
        _mat.Shader = _lit.shader;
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
        _solid.Dispose();
        UnloadEffects();
        UnloadTextures();
        UnloadViewTargets();
        RL.UnloadTexture(_white);
        RL.UnloadShader(_lit.shader);
        RL.UnloadShader(_litTex.shader);
        RL.UnloadShader(_flat);
        RL.UnloadShader(_flatTex);
        _loaded = false;
    }

    /// <summary>Draws the world into the current target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        stats = default;
        passTimes = default;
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
        _viewProj = view * proj;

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
        Mark();
        Collect(world, cam, camPos, camFwd);
        BuildSolid();
        passTimes.collect = Lap();

        Rlgl.EnableBackfaceCulling();
        DrawSolid();
        // A software renderer starts filling the floor and bodies on its own threads while we build the rest.
        Flush();
        passTimes.opaque = Lap();
        DrawShadows(world, cam);
        passTimes.shadows = Lap();
        // After the shadows, so a crate's own shadow does not dim the foot of its outline.
        DrawOutlined();
        passTimes.outlines = Lap();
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
        passTimes.transparent = Lap();
        DrawEffects(world, cam);
        RL.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        // And the effects while we lay out the widgets (a flush between widget passes costs more than it gains).
        Flush();
        passTimes.effects = Lap();
        lastViewProjection = _viewProj;
        if (drawWorldSpace != null)
        {
            // Panels project themselves to window pixels: drawn flat over the 3D view.
            Rlgl.DrawRenderBatchActive();
            drawWorldSpace(world, cam);
            Rlgl.DrawRenderBatchActive();
        }
        passTimes.worldSpace = Lap();
        drawScreen?.Invoke(world);
        passTimes.screen = Lap();
        ForgetUnused(world.Time.frameCount);
    }

    void Mark() => _mark = System.Diagnostics.Stopwatch.GetTimestamp();

    double Lap()
    {
        if (finishEachPass) { Rlgl.DrawRenderBatchActive(); Gl.Finish(); }
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double ms = (now - _mark) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        _mark = now;
        return ms;
    }

    /// <summary>Draws stream vertices [first, first + count) with the flat colour shader in the 3D view.</summary>
    void DrawFlat(VertexStream vs, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableShader(_flat.Id);
        Rlgl.SetUniformMatrix(_flatMvp, Matrix4x4.Transpose(_viewProj));
        vs.Draw(first, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        stats.drawCalls++;
    }

    static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }

    void SetLight(Light? sun, Vector3 camPos, EColor sky)
    {
        Vector3 dir = sun != null ? sun.transform.forward : Vector3.Normalize(new Vector3(0.55f, -0.75f, 0.35f));
        var sc = sun != null ? sun.color * sun.intensity : EColor.FromBytes(255, 244, 224);
        var amb = sun != null ? sun.ambientColor : EColor.FromBytes(112, 124, 148);
        var fogC = sun != null ? sun.fogColor : sky;
        var fog = sun != null && sun.fog ? new Vector3(sun.fogStart, MathF.Max(0, sun.fogDensity), 1) : Vector3.Zero;
        for (int i = 0; i < 2; i++)
        {
            var p = i == 0 ? _lit : _litTex;
            SetVec3(p, p.sun, dir);
            SetVec3(p, p.sunColor, new Vector3(sc.r, sc.g, sc.b));
            SetVec3(p, p.ambient, new Vector3(amb.r, amb.g, amb.b));
            SetVec3(p, p.cam, camPos);
            SetVec3(p, p.fogColor, new Vector3(fogC.r, fogC.g, fogC.b));
            SetVec3(p, p.fog, fog);
        }
    }

    static void SetVec3(LitProgram p, int loc, Vector3 v) => RL.SetShaderValue(p.shader, loc, v, ShaderUniformDataType.Vec3);

    void Collect(World world, Camera cam, Vector3 camPos, Vector3 camFwd)
    {
        _opaque.Clear(); _transparent.Clear(); _outlines.Clear();
        _outlineEye = camPos;
        var frustum = new Frustum(_viewProj);
        int frame = world.Time.frameCount;
        _frame = frame;
        var list = world.Rendering.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer mr || !mr.isVisible) continue;
            if ((cam.cullingMask & (1 << mr.gameObject.layer)) == 0) continue;
            var mesh = mr.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var model = mr.transform.localToWorldMatrix;
            var centre = Vector3.Transform(mesh.boundsCenter, model);
            if (!frustum.Sees(centre, BoundingRadius(mesh, model))) { stats.culled += mesh.subMeshCount; continue; }
            bool mirrored = model.GetDeterminant() < 0;
            float dist = Vector3.Dot(centre - camPos, camFwd);
            GpuMesh? g = null;
            for (int p = 0; p < mesh.subMeshCount; p++)
            {
                if (mesh.GetTriangles(p).Length == 0) continue;
                var s = SurfaceOf(mr, p);
                if (s.color.a <= 0) continue;
                var item = new DrawItem { mesh = mesh, subMesh = p, model = model, s = s, dist = dist, order = mr.sortingOrder, mirrored = mirrored };
                if (s.transparent || s.additive)
                {
                    // Only see-through meshes keep a GPU copy: they draw one by one, sorted.
                    g ??= Upload(mesh);
                    g.frameSeen = frame;
                    item.part = g.parts[p];
                    _transparent.Add(item);
                }
                else
                {
                    item.outlined = mr.hasOutline;
                    _opaque.Add(item);
                    if (item.outlined) AddOutline(mr, mesh, p, in model, mirrored);
                }
                stats.meshes++;
            }
        }
        stats.transparent = _transparent.Count;
    }

    static float BoundingRadius(Mesh mesh, in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return (mesh.boundsMax - mesh.boundsMin).Length() * 0.5f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    // Opaque sub-meshes go into the stream grouped by texture and light mode, colour and uv transform
    // baked into the vertices, so the whole opaque pass is a draw call per group. Outlined ones follow
    // the outline hulls, in groups of their own.
    void BuildSolid()
    {
        _solid.Clear();
        _runs.Clear();
        AddRuns(false);
        WriteOutlines();
        if (_outlines.Count > 0) AddRuns(true);
        _solid.Upload();
    }

    void AddRuns(bool outlined)
    {
        var items = CollectionsMarshal.AsSpan(_opaque);
        int start = _runs.Count;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].outlined != outlined) continue;
            uint tex = items[i].s.texture?.Id ?? 0;
            bool unlit = items[i].s.unlit;
            int r = start;
            while (r < _runs.Count && (_runs[r].texture != tex || _runs[r].unlit != unlit)) r++;
            if (r == _runs.Count) _runs.Add(new SolidRun { texture = tex, unlit = unlit, outlined = outlined, first = -1 });
        }
        for (int r = start; r < _runs.Count; r++)
        {
            var run = _runs[r];
            run.first = _solid.count;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                if (it.outlined != outlined || (it.s.texture?.Id ?? 0) != run.texture || it.s.unlit != run.unlit) continue;
                WriteWorld(in it);
            }
            run.count = _solid.count - run.first;
            _runs[r] = run;
        }
    }

    void WriteWorld(in DrawItem it)
    {
        var mesh = it.mesh;
        var tris = mesh.GetTriangles(it.subMesh);
        var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv; var c = mesh.colors;
        bool hasN = n.Length == v.Length, hasT = t.Length == v.Length, hasC = c.Length == v.Length;
        var m = it.model;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var s = it.s;
        var (cr, cg, cb, ca) = s.color.ToBytes();
        uint plain = StreamVertex.Pack(cr, cg, cb, ca);
        var dst = _solid.Append(tris.Length);
        // Our fronts wind clockwise on screen, OpenGL's counter-clockwise: swap two corners, unless a
        // mirroring transform has swapped them already.
        int b1 = it.mirrored ? 1 : 2, b2 = it.mirrored ? 2 : 1;
        for (int i = 0; i < tris.Length; i += 3)
        {
            Put(ref dst[i], tris[i]);
            Put(ref dst[i + 1], tris[i + b1]);
            Put(ref dst[i + 2], tris[i + b2]);
        }

        void Put(ref StreamVertex o, int src)
        {
            o.position = Vector3.Transform(v[src], m);
            var nn = hasN ? Vector3.TransformNormal(n[src], nm) : new Vector3(nm.M21, nm.M22, nm.M23);
            float len = nn.LengthSquared();
            o.normal = len > 1e-20f ? nn / MathF.Sqrt(len) : Vector3.UnitY;
            o.uv = hasT ? t[src] * s.scale + s.offset : s.offset;
            if (hasC)
            {
                var (r, g, b, a) = (c[src] * s.color).ToBytes();
                o.color = StreamVertex.Pack(r, g, b, a);
            }
            else o.color = plain;
        }
    }

    void DrawSolid() => DrawRuns(false);

    /// <summary>Draws the runs [<paramref name="from"/>, <paramref name="to"/>) of the opaque stream that are (or are not) outlined.</summary>
    void DrawRuns(bool outlined, int from = 0, int to = int.MaxValue)
    {
        if (_solid.count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var mvp = Matrix4x4.Transpose(_viewProj);
        var uv = new Vector4(1, 1, 0, 0);
        var white = new Vector4(1, 1, 1, 1);
        to = Math.Min(to, _runs.Count);
        for (int ri = from; ri < to; ri++)
        {
            var run = _runs[ri];
            if (run.count == 0 || run.outlined != outlined) continue;
            var p = run.texture != 0 ? _litTex : _lit;
            Rlgl.EnableShader(p.shader.Id);
            Rlgl.SetUniformMatrix(p.mvp, mvp);
            Rlgl.SetUniformMatrix(p.model, Matrix4x4.Identity);
            Rlgl.SetUniformMatrix(p.normal, Matrix4x4.Identity);
            SetUniform(p.uv, uv);
            SetUniform(p.diffuse, white);
            float unlit = run.unlit ? 1 : 0;
            Rlgl.SetUniform(p.unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            if (run.texture != 0)
            {
                int slot = 0;
                Rlgl.SetUniform(p.sampler, &slot, (int)ShaderUniformDataType.Int, 1);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(run.texture);
            }
            _solid.Draw(run.first, run.count);
            stats.drawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void SetUniform(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);

    void DrawItemNow(in DrawItem it)
    {
        var s = it.s;
        var p = s.texture != null ? _litTex : _lit;
        _mat.Shader = p.shader;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Texture = s.texture ?? _white;
        _mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(s.color);
        var uv = new Vector4(s.scale.X, s.scale.Y, s.offset.X, s.offset.Y);
        RL.SetShaderValue(p.shader, p.uv, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(p.shader, p.unlit, s.unlit ? 1f : 0f, ShaderUniformDataType.Float);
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
        ForgetShells(frame);
    }

    public static RColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}

/// <summary>The six planes of a view-projection (row vectors), for a quick sphere test.</summary>
public readonly struct Frustum
{
    readonly Vector4 _l, _r, _b, _t, _n, _f;

    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _l = Norm(c4 + c1); _r = Norm(c4 - c1); _b = Norm(c4 + c2); _t = Norm(c4 - c2); _n = Norm(c4 + c3); _f = Norm(c4 - c3);
    }

    static Vector4 Norm(Vector4 p)
    {
        float k = new Vector3(p.X, p.Y, p.Z).Length();
        return k > 1e-12f ? p / k : p;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Sees(Vector3 c, float radius)
    {
        if (!float.IsFinite(radius)) return true;
        var p = new Vector4(c, 1);
        return Vector4.Dot(_l, p) >= -radius && Vector4.Dot(_r, p) >= -radius && Vector4.Dot(_b, p) >= -radius
            && Vector4.Dot(_t, p) >= -radius && Vector4.Dot(_n, p) >= -radius && Vector4.Dot(_f, p) >= -radius;
    }
}

/// <summary>The two GL calls raylib does not wrap.</summary>
static class Gl
{
    const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glFlush")]
    static extern void GlFlush();

    [DllImport(Lib, EntryPoint = "glFinish")]
    static extern void GlFinish();

    static bool _missing;

    public static void Flush() { if (!_missing) try { GlFlush(); } catch (DllNotFoundException) { _missing = true; } }
    public static void Finish() { if (!_missing) try { GlFinish(); } catch (DllNotFoundException) { _missing = true; } }
}
