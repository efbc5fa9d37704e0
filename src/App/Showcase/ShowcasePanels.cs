/*
 * Hangs a name and health panel over each body of the showcase. BuildPanelsImpl makes one
 * world-space canvas per entry, fills it through the shared Label and Panel helpers, and binds a
 * ShowcasePanel that places and turns it every LateUpdate. Only the transform changes after that:
 * name, bars and health text stay as built.
 */
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.App;

public static partial class ShowcaseBuilder
{
    public static readonly Color NameHero = Color.FromBytes(30, 255, 255);
    public static readonly Color NameOther = Color.FromBytes(255, 30, 30);

    /// <summary>
    /// The hp value is a fraction from 0 to 1, and the hero flag picks the name and bar colours.
    /// </summary>
    static partial void BuildPanelsImpl(World w, (GameObject body, string name, bool hero, float hp)[] bodies)
    {
        foreach (var (body, name, hero, hp) in bodies)
        {
            var go = w.CreateObject(name + " Panel");
            var canvas = go.AddComponent<Canvas>();
            canvas.renderMode = CanvasRenderMode.WorldSpace;
            // Canvas units are scaled down to world size: 200 by 70 becomes 3.4 by 1.19.
            go.transform.localScale = new Vector3(0.017f);
            var rt = canvas.rectTransform;
            rt.sizeDelta = new Vector2(200, 70);
            var nameText = Label(w, go.transform, name, 22, new(0.5f), new(0, 20), new(200, 30), bold: true);
            nameText.color = hero ? NameHero : NameOther;
            nameText.outline = true;
            var back = Panel(w, "HpBack", go.transform, new(0.5f), new(0.5f), new(0, -8), new(150, 16), Color.FromBytes(10, 12, 16, 230), 4);
            // Created before the main bar so that it is drawn beneath it; only the part past the
            // bar's end shows.
            var trail = Panel(w, "HpBar2", back.transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(150, 16), Color.FromBytes(255, 240, 200, 255), 4);
            // Runs 0.12 ahead of the health and stops at full: 0.5 gives 0.62, 0.95 gives 1.
            trail.type = ImageType.Filled; trail.fillMethod = FillMethod.Horizontal; trail.fillAmount = MathF.Min(1, hp + 0.12f);
            var bar = Panel(w, "HpBar", back.transform, new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(150, 16), hero ? BarGreen : BarRed, 4);
            bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.fillAmount = hp;
            // The cast cuts off any fraction, so 0.5 reads 500/1000.
            var hpText = Label(w, go.transform, $"{(int)(hp * 1000)}/1000", 16, new(0.5f), new(0, -28), new(200, 22));
            hpText.outline = true;
            go.AddComponent<ShowcasePanel>().Bind(body.transform, new Vector3(0, 2.3f, 0));
        }
    }
}

/// <summary>Rides above its body and turns to face the camera, as a name panel does.</summary>
sealed class ShowcasePanel : Component
{
    Transform? _body; Vector3 _offset;
    public void Bind(Transform body, Vector3 offset) { _body = body; _offset = offset; }
    protected override void LateUpdate()
    {
        if (_body != null) transform.position = _body.position + _offset;
        // Copies the camera's rotation and does not look at its position, so panels stay parallel
        // to the screen even near its edges. With no main camera the last rotation stays.
        if (Camera.main is { } cam) transform.rotation = cam.transform.rotation;
    }
}
