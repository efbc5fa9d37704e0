using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal.App;

/// <summary>A plain page for an error nothing can be played without (a missing or broken data file).
/// It names the file and the reason, and closes the game on Quit, Escape or Enter.</summary>
public static class ErrorPage
{
    public const string ScenePath = "Scenes/Error";

    /// <summary>What the page shows; set before the scene loads.</summary>
    public static string Message = "";

    public static void Register(World world) => world.Scenes.Register(ScenePath, (w, _) => Build(w));

    static void Build(World w)
    {
        var root = new GameObject(w, "ErrorPage");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var back = RectTransform.Create(w, "Back", root.transform).Stretch().gameObject.AddComponent<Image>();
        back.color = Color.FromBytes(14, 18, 26);

        var panel = RectTransform.Create(w, "Panel", root.transform)
            .Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(860, 420)).gameObject.AddComponent<Image>();
        panel.color = Color.FromBytes(24, 30, 40, 235);
        panel.cornerRadius = 12;
        panel.borderWidth = 2;
        panel.borderColor = Color.FromBytes(255, 255, 255, 40);

        var ribbon = RectTransform.Create(w, "Ribbon", panel.transform)
            .Set(new(0.5f, 1), new(0.5f, 1), new(0.5f, 0.5f), new(0, 0), new(560, 64)).gameObject.AddComponent<Image>();
        ribbon.color = Color.FromBytes(200, 60, 50);
        ribbon.cornerRadius = 12;
        Label(w, ribbon.transform, "Teskal Arena cannot start", 28, true, new(540, 60));

        var body = Label(w, panel.transform, Message, 22, false, new(780, 230));
        body.rectTransform.anchoredPosition = new(0, 20);

        var quit = RectTransform.Create(w, "Quit", panel.transform)
            .Set(new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 32), new(240, 60));
        var quitImg = quit.gameObject.AddComponent<Image>();
        quitImg.color = Color.FromBytes(255, 150, 40);
        quitImg.cornerRadius = 12;
        var button = quit.gameObject.AddComponent<Button>();
        button.onClick.AddListener(w.Quit);
        Label(w, quit.transform, "Quit", 28, true, new(220, 56));
        root.AddComponent<QuitKeys>();
    }

    static Text Label(World w, Transform parent, string s, float size, bool bold, Vector2 box)
    {
        var t = RectTransform.Create(w, "Text", parent).Set(new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, box).gameObject.AddComponent<Text>();
        t.text = s; t.fontSize = size; t.bold = bold; t.alignment = TextAnchor.MiddleCenter; t.raycastTarget = false;
        return t;
    }

    sealed class QuitKeys : Component
    {
        protected override void Update()
        {
            var i = world.Input;
            if (i.GetKeyDown(Key.Escape) || i.GetKeyDown(Key.Enter) || i.GetPadButtonDown(GamepadButton.South)) world.Quit();
        }
    }

    /// <summary>The page text for a data error.</summary>
    public static string Describe(DataLoadError e) =>
        $"The game data file \"{e.File}\" could not be read:\n{e.Reason}\n\n" +
        (e.Location != null ? $"Looked for it at: {e.Location}\n" : "") +
        "Reinstall the game or restore the file, then start again.";
}
