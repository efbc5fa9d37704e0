/*
 * Turns materials into the Surface values used for drawing and keeps the textures they name in a
 * cache that belongs to one world. SurfaceOf asks Texture for a path, and Texture loads it on the
 * first request only. UseWorld has to set the world before textures are looked up, and changing it
 * unloads the whole cache.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Teskal.Engine.Raylib;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// A null value records a path that could not be loaded, so it is neither tried nor logged
    /// again until the cache is cleared.
    /// </summary>
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    World? _texWorld;

    Surface SurfaceOf(Renderer r, int subMesh) => SurfaceOf(r.GetSharedMaterial(subMesh));

    Surface SurfaceOf(Material? m)
    {
        if (m is null) return Surface.Default;
        var c = m.color;
        if (m.emissionEnabled)
        {
            // Emission is added per channel and capped at 1, so 0.7 + 0.5 gives 1; alpha stays
            // that of the base colour.
            var e = m.emissionColor;
            c = new Color(MathF.Min(1, c.r + e.r), MathF.Min(1, c.g + e.g), MathF.Min(1, c.b + e.b), c.a);
        }
        return new Surface
        {
            color = c,
            texture = m.texturePath is { } p ? Texture(p) : null,
            scale = m.mainTextureScale,
            offset = m.mainTextureOffset,
            transparent = m.renderMode == MaterialRenderMode.Transparent,
            additive = m.renderMode == MaterialRenderMode.Additive,
            unlit = !m.lit,
        };
    }

    /// <summary>A texture by path: pixels registered in code first, then a PNG under content/. Missing ones draw plain, logged once.</summary>
    public Texture2D? Texture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        t = null;
        var w = _texWorld;
        if (w?.Rendering.FindGeneratedTexture(path) is { } gen)
        {
            var img = RL.GenImageColor(gen.width, gen.height, new Raylib_cs.Color(0, 0, 0, 0));
            // Pixels are stored row by row: in an image 4 wide, x = 1, y = 2 reads index 9.
            for (int y = 0; y < gen.height; y++)
                for (int x = 0; x < gen.width; x++)
                    RL.ImageDrawPixel(ref img, x, y, ToRl(gen.pixels[y * gen.width + x]));
            t = Finish(RL.LoadTextureFromImage(img), gen.point);
            // The texture has its own copy on the graphics card by now, so the image in main
            // memory can go.
            RL.UnloadImage(img);
        }
        else if (w != null && (w.Content.Resolve(path) ?? w.Content.Resolve(path + ".png")) is { } file && file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var tex = RL.LoadTexture(file);
            // Raylib reports a failed load with Id 0; t then stays null and the warning below
            // follows.
            if (tex.Id != 0) t = Finish(tex, false);
        }
        if (t is null) w?.Log.Warning($"Texture '{path}' was not found; drawing plain colour.");
        _textures[path] = t;
        return t;
    }

    static Texture2D Finish(Texture2D t, bool point)
    {
        RL.SetTextureWrap(t, TextureWrap.Repeat);
        RL.SetTextureFilter(t, point ? TextureFilter.Point : TextureFilter.Bilinear);
        return t;
    }

    void UseWorld(World w)
    {
        if (ReferenceEquals(_texWorld, w)) return;
        // Generated textures belong to a world; a new world starts a fresh cache.
        UnloadTextures();
        _texWorld = w;
    }

    void UnloadTextures()
    {
        // Needs the GL context still open. Clearing afterwards keeps Texture from handing out an
        // unloaded handle.
        foreach (var t in _textures.Values) if (t is { } tex) RL.UnloadTexture(tex);
        _textures.Clear();
    }
}
