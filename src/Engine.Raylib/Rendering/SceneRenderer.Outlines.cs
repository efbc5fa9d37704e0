using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    // An outlined opaque sub-mesh of this frame.
    struct OutlineItem
    {
        public Mesh mesh;
        public int subMesh;
        public Matrix4x4 model;
        public uint color;
        public float width;
        public bool mirrored;
    }

    readonly List<OutlineItem> _outlines = new();
    sealed class ShellEntry { public readonly OutlineShell shell = new(); public int frameSeen; }
    readonly Dictionary<Mesh, ShellEntry> _shells = new(ReferenceEqualityComparer.Instance);
    int _outlineFirst, _outlineCount, _frame;
    Vector3 _outlineEye;

    // How far, in widths, a hull comes towards the eye. Along the line of sight it keeps its place on
    // screen, but its foot, under the floor, now passes the depth test: the rim goes all round a body
    // standing on the ground. Things standing clearly in front still hide it.
    const float OutlinePull = 3f;

    void AddOutline(MeshRenderer mr, Mesh mesh, int subMesh, in Matrix4x4 model, bool mirrored)
    {
        var (r, g, b, a) = mr.outlineColor.ToBytes();
        _outlines.Add(new OutlineItem
        {
            mesh = mesh, subMesh = subMesh, model = model, mirrored = mirrored,
            color = StreamVertex.Pack(r, g, b, a), width = mr.outlineWidth,
        });
    }

    // Inverted hulls: each outlined sub-mesh again, pushed out by its width and wound inside out, so with
    // back faces culled only the far side and the foot of the hull draw. They follow the plain opaque runs
    // in the same stream and draw in one call; the outlined meshes themselves draw right after, over their
    // hulls, so only the rim beyond the silhouette stays and no lines cross the body.
    void WriteOutlines()
    {
        _outlineFirst = _solid.count;
        var items = CollectionsMarshal.AsSpan(_outlines);
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (!_shells.TryGetValue(it.mesh, out var entry)) _shells[it.mesh] = entry = new ShellEntry();
            entry.frameSeen = _frame;
            var shell = entry.shell;
            shell.Prepare(it.mesh);
            shell.Inflate(it.model, it.width);
            var tris = it.mesh.GetTriangles(it.subMesh);
            var v = it.mesh.vertices;
            var dst = _solid.Append(tris.Length);
            // The reverse of the opaque pass's order: the hull's fronts face inward.
            int b1 = it.mirrored ? 2 : 1, b2 = it.mirrored ? 1 : 2;
            for (int k = 0; k < tris.Length; k += 3)
            {
                Put(ref dst[k], tris[k], in it);
                Put(ref dst[k + 1], tris[k + b1], in it);
                Put(ref dst[k + 2], tris[k + b2], in it);
            }

            void Put(ref StreamVertex o, int src, in OutlineItem item)
            {
                var p = Vector3.Transform(v[src], item.model) + shell.Offset(src);
                var ray = p - _outlineEye;
                float len = ray.Length();
                float pull = MathF.Min(item.width * OutlinePull, len * 0.5f);
                o.position = len > 1e-6f ? p - ray * (pull / len) : p;
                o.normal = Vector3.UnitY;
                o.uv = Vector2.Zero;
                o.color = item.color;
            }
            stats.outlines++;
        }
        _outlineCount = _solid.count - _outlineFirst;
    }

    void DrawOutlined()
    {
        if (_outlineCount == 0) return;
        // Unlit and unfogged: a highlight must read at a glance anywhere in the arena. The hull writes no
        // depth, so its own body, drawn next, covers it everywhere the body shows.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawFlat(_solid, _outlineFirst, _outlineCount);
        Rlgl.EnableDepthMask();
        DrawRuns(true);
    }

    // Shells of meshes no longer outlined (built per object and dropped, or no longer highlighted) go.
    void ForgetShells(int frame)
    {
        _stale.Clear();
        foreach (var (m, e) in _shells) if (frame - e.frameSeen > 600) _stale.Add(m);
        foreach (var m in _stale) _shells.Remove(m);
    }
}
