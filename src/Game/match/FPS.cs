/*
 * Measures the frame rate and shows it as text that outlives scene changes. RegisterTemplate
 * stores a builder under TemplatePath, which must happen before Show can find the template and
 * instantiate it. From then on Update counts frames and elapsed time, and writes their quotient
 * through SetLabel at the end of each sampling window.
 */
using System.Globalization;
using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The optional frame-rate label in a corner, kept across scenes once shown.</summary>
public sealed class FPS : Component
{
    public const string TemplatePath = "uis/FPS";

    /// <summary>Nothing in the game turns this on; the host may for diagnostics.</summary>
    public static bool Fps_Able = false;

    /// <summary>
    /// Assigned by the template only after the component is added, so SetLabel tolerates null.
    /// </summary>
    public Text? txtFps;
    public int frame_c;
    public float frame_t;

    public static void Show()
    {
        if (!Fps_Able) return;
        var world = World.Current;
        var t = GameRes.GetTemplate(TemplatePath);
        if (t == null || world == null) return;
        var go = world.Instantiate(t);
        if (go != null) world.DontDestroyOnLoad(go);
    }

    protected override void Awake()
    {
        frame_c = 0;
        frame_t = 0f;
        SetLabel("0");
    }

    protected override void Update()
    {
        frame_c++;
        // Unscaled time keeps the reading independent of any slowing of game time.
        frame_t += Time.unscaledDeltaTime;
        // Both limits must be met: at 20 frames a second the sixth frame closes the window after
        // 0.3 s, at 144 the fifteenth does.
        if (frame_t > 0.1f && frame_c >= 6)
        {
            string s = (frame_c / frame_t).ToString(CultureInfo.InvariantCulture);
            // Cuts rather than rounds: "59.988" becomes "59.98".
            if (s.Length >= 6) s = s[..5];
            SetLabel(s);
            frame_c = 0;
            frame_t = 0f;
        }
    }

    void SetLabel(string value) { if (txtFps != null) txtFps.text = "Fps:" + value; }

    /// <summary>The label's template: a small canvas above every screen with the text in the top-left corner.</summary>
    public static void RegisterTemplate(TemplateRegistry registry) => registry.Register(TemplatePath, world =>
    {
        var root = new GameObject(world, "FPS");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;
        // Anchors and pivot share the top-left corner, so the offset means 24 right and 8 down.
        var label = RectTransform.Create(world, "txtFps", root.transform)
            .Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(24, -8), new Vector2(200, 28));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 18;
        text.outline = true;
        text.color = Color.FromBytes(100, 255, 100);
        var fps = root.AddComponent<FPS>();
        fps.txtFps = text;
        return root;
    });
}
