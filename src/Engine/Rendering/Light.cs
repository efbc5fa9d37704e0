namespace Teskal.Engine;

/// <summary>
/// The sun: a directional light shining along the object's forward axis, plus the scene's ambient light
/// and fog. The first enabled light of a world lights it.
/// </summary>
public sealed class Light : Component
{
    public Color color { get; set; } = Color.FromBytes(255, 244, 224);
    public float intensity { get; set; } = 1f;
    public Color ambientColor { get; set; } = Color.FromBytes(112, 124, 148);
    public bool fog { get; set; }
    public Color fogColor { get; set; } = Color.FromBytes(36, 44, 58);
    /// <summary>How fast fog thickens past <see cref="fogStart"/> (exponential, per world unit).</summary>
    public float fogDensity { get; set; } = 0.03f;
    /// <summary>Distance from the camera where fog begins.</summary>
    public float fogStart { get; set; } = 20f;

    protected internal override void OnEnable() => world.Rendering.Add(this);
    protected internal override void OnDisable() => world.Rendering.Remove(this);

    /// <summary>Fog share (0 clear .. 1 fog colour) at a distance from the camera.</summary>
    public float FogAmount(float distance) =>
        !fog || distance <= fogStart ? 0f : 1f - MathF.Exp(-MathF.Max(0f, fogDensity) * (distance - fogStart));
}
