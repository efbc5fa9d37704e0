/*
 * Shows a hero by index through one of two children: a turning 3D model or a flat portrait. The
 * builder makes both and picks no hero, so the caller has to set one afterwards. Setting it looks
 * up the model template, aims the view's camera at the visible body, and switches on just the
 * child that applies.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The hero on its pedestal on the results screen: its own 3D model turning, or its portrait when the game has no model of it.</summary>
public sealed class PartRoleView : Component
{
    public const float Spin = 36f;

    public ModelView? view;
    public PartHeroHead? head;
    /// <summary>
    /// Starts at a value unlike an ordinary index, so the first call is not mistaken for a repeat,
    /// even with 0 or -1.
    /// </summary>
    int _skin = int.MinValue;

    public void SetShow(int heroIndex)
    {
        if (heroIndex == _skin) return;
        _skin = heroIndex;
        var t = view != null ? HeroModels.TemplateOf(world, heroIndex, false) : null;
        // A template is looked up only when there is a view, so t being set also proves that view
        // is.
        bool model = t != null && view!.Show(t) != null;
        if (model)
        {
            view!.yaw = 200f;
            FrameBody(view);
        }
        else if (view != null) view.model = null;
        if (view != null) view.gameObject.SetActive(model);
        if (head != null)
        {
            head.gameObject.SetActive(!model);
            head.SetShow(heroIndex);
        }
    }

    // Frames what the model shows in play: parts switched off in its template (the shield bubble, the aiming
    // line, the guide arrow) would make it look tiny.
    static void FrameBody(ModelView v)
    {
        if (v.model is not { } m) return;
        // The box starts inside out so that the first point sets both corners. If no mesh counts,
        // it stays that way and the check below leaves the camera as it was.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        // Measures in the model's own space, so its place, turn and scale in the world do not
        // matter.
        var toModel = Matrix4x4.Invert(m.transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in m.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.mesh is not { vertexCount: > 0 } mesh || !ShownIn(r.transform, m.transform)) continue;
            // Vectors multiply from the left here, so the order reads mesh to world, then world to
            // model.
            var k = r.transform.localToWorldMatrix * toModel;
            foreach (var p in mesh.vertices) { var q = Vector3.Transform(p, k); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        }
        if (min.X > max.X) return;
        // Half the box diagonal is the radius of a sphere around it, which holds at any turn. A
        // box of 2 by 2 by 1 has diagonal 3 and radius 1.5; with a 30 degree field of view the
        // distance is 1.5 * 0.95 / sin 15°, about 5.5.
        float radius = MathF.Max(0.2f, (max - min).Length() * 0.5f);
        float half = v.fieldOfView * 0.5f * MathX.Deg2Rad;
        v.lookAt = (min + max) * 0.5f;
        v.distance = radius * 0.95f / MathF.Sin(half);
    }

    static bool ShownIn(Transform t, Transform root)
    {
        // Stops before the root, so a model that is itself switched off still gets measured.
        for (var x = t; x != null && x != root; x = x.parent)
            if (!x.gameObject.activeSelf) return false;
        return true;
    }

    public static PartRoleView Build(Transform parent, Place place)
    {
        var box = Kit.Panel(parent, place, name: "RoleShow");
        box.color = new Color(0, 0, 0, 0.25f);
        var v = box.gameObject.AddComponent<PartRoleView>();
        var pedestal = Kit.Panel(box.transform, Place.At(Anchor.Bottom, pos: new(0, 50), size: new(230, 56)), name: "Pedestal");
        pedestal.cornerRadius = 28;
        pedestal.color = Color.FromBytes(60, 72, 92);
        var rt = Place.Fill(inset: 6).ApplyTo(RectTransform.Create(box.gameObject.world, "Model", box.transform));
        v.view = rt.gameObject.AddComponent<ModelView>();
        v.view.spinSpeed = Spin;
        v.view.raycastTarget = false;
        v.head = PartHeroHead.Build(box.transform, Place.Center(new(170, 170), pos: new(0, 24)));
        return v;
    }
}
