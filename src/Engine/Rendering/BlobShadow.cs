using System.Numerics;

namespace Teskal.Engine;

/// <summary>A soft dark disc on the ground under the object; it fades as the object rises.</summary>
public sealed class BlobShadow : Component
{
    public float radius { get; set; } = 1f;
    /// <summary>Darkness at the centre, 0..1.</summary>
    public float opacity { get; set; } = 0.6f;
    /// <summary>Height of the ground the shadow lies on.</summary>
    public float groundHeight { get; set; }
    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float fadeHeight { get; set; } = 6f;

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);

    /// <summary>Centre on the ground and the darkness there now (0 when the object is too high or below ground).</summary>
    public (Vector3 centre, float alpha) Footprint()
    {
        var p = transform.position;
        float h = p.Y - groundHeight;
        float a = h < -0.01f || fadeHeight <= 0 ? 0f : opacity * Math.Clamp(1f - h / fadeHeight, 0f, 1f);
        return (new Vector3(p.X, groundHeight, p.Z), a);
    }
}
