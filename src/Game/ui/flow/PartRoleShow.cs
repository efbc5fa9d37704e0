using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A hero's 3D model turning inside a widget's rectangle (<see cref="ModelView"/>): the hero's own template
/// when the game has it, else its stand-in tank (<see cref="HeroModels"/>).
/// </summary>
public sealed class PartRoleShow : Component
{
    public const float DefaultSpin = 36f;

    public ModelView? view;
    /// <summary>The hero shown, -1 for none.</summary>
    public int skin = -1;
    public bool enemy;

    /// <summary>Shows hero <paramref name="index"/> (painted for the other side with <paramref name="onEnemySide"/>); the same hero again changes nothing.</summary>
    public void Show(int index, bool onEnemySide = false)
    {
        if (view == null) return;
        if (index == skin && onEnemySide == enemy && view.model != null) return;
        skin = index;
        enemy = onEnemySide;
        var t = HeroModels.TemplateOf(world, index, onEnemySide);
        if (t == null)
        {
            Log.WarningFormat("[PartRoleShow] no model for hero {0}", index);
            view.model = null;
            return;
        }
        var model = view.Show(t);
        if (model != null) Frame(view, model);
    }

    static readonly List<MeshRenderer> s_renderers = new();

    /// <summary>
    /// Fills the view with the parts of the model that show: a hero's template also carries aiming marks and
    /// range rings, switched off until play, which would frame the tank as a speck in the middle.
    /// </summary>
    public static void Frame(ModelView view, GameObject model, float margin = 1.0f)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toStage = Matrix4x4.Invert(view.Stage().transform.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        model.GetComponentsInChildren(s_renderers, includeInactive: true);
        foreach (var r in s_renderers)
        {
            if (!r.enabled || !ShowsWithin(r.gameObject, model) || r.mesh is not { vertexCount: > 0 } mesh) continue;
            var k = r.transform.localToWorldMatrix * toStage;
            foreach (var v in mesh.vertices) { var q = Vector3.Transform(v, k); min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        }
        s_renderers.Clear();
        if (min.X > max.X) { view.Frame(); return; }
        float radius = MathF.Max(0.01f, (max - min).Length() * 0.5f);
        var size = view.rectTransform.rect.size;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float halfV = view.fieldOfView * 0.5f * MathX.Deg2Rad;
        float half = MathF.Min(halfV, MathF.Atan(MathF.Tan(halfV) * aspect));
        view.lookAt = (min + max) * 0.5f;
        view.distance = radius * margin / MathF.Sin(half);
    }

    // Active itself and in every parent up to the model's root (the stage above it is always off).
    static bool ShowsWithin(GameObject go, GameObject root)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (!t.gameObject.activeSelf) return false;
            if (t.gameObject == root) return true;
        }
        return true;
    }

    /// <summary>The display in <paramref name="place"/> of <paramref name="parent"/>, turning at <paramref name="spin"/> degrees a second.</summary>
    public static PartRoleShow Build(Transform parent, Place place, float spin = DefaultSpin, float startYaw = 200f, string name = "RoleShow")
    {
        var rt = place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));
        var view = rt.gameObject.AddComponent<ModelView>();
        view.raycastTarget = false;
        view.spinSpeed = spin;
        view.yaw = startYaw;
        view.pitch = 24f;
        var show = rt.gameObject.AddComponent<PartRoleShow>();
        show.view = view;
        return show;
    }
}
