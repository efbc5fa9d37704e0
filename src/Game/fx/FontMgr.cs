using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// Vertical two-colour gradient on a label or image: bottom colour at the lowest vertex, top colour at the
/// highest, passing the average of the two at <see cref="center"/> of the height. Placed on labels in layouts.
/// </summary>
public class FontMgr : BaseMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    /// <summary>Relative height (0 to 1) where the gradient passes the middle colour.</summary>
    public float center = 0.5f;

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        int n = vh.currentVertCount;
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 0);
        float top = v.position.Y, bottom = v.position.Y;
        for (int i = 1; i < n; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            if (v.position.Y > top) top = v.position.Y;
            if (v.position.Y < bottom) bottom = v.position.Y;
        }
        float h = top - bottom;
        for (int i = 0; i < n; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            // A flat mesh has no height to spread over: it takes the middle of the gradient.
            float ratio = h > 0 ? (v.position.Y - bottom) / h : 0.5f;
            v.color = CenterColor(bottomColor, topColor, ratio);
            vh.SetUIVertex(v, i);
        }
    }

    public Color32 CenterColor(Color32 bc, Color32 tc, float time)
    {
        if (center == 0f) return bc;
        if (center == 1f) return tc;
        var m = Blend(bottomColor, topColor, 0.5f);
        if (time < center) return Blend(bottomColor, m, Math.Clamp(time / center, 0f, 1f));
        return Blend(m, topColor, Math.Clamp((time - center) / (1f - center), 0f, 1f));
    }

    static Color32 Blend(Color32 a, Color32 b, float t) => new(Ch(a.r, b.r, t), Ch(a.g, b.g, t), Ch(a.b, b.b, t), Ch(a.a, b.a, t));

    static byte Ch(byte a, byte b, float t) => (byte)Math.Clamp((int)(a + (b - a) * t), 0, 255);
}
