using System.Numerics;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// A card of the level select for one of the player's own levels, after the shipped ones: teal where the
/// campaign's are slate, a "yours" tag, the level's name, and the stars won on it (kept apart from the campaign's).
/// Always open; a press starts it. A file the game refuses has no card (the editor names its reasons).
/// </summary>
public sealed class OwnLevelCard : Component
{
    public static readonly Color Teal = Color.FromBytes(30, 128, 130);

    public string file = "";
    public LevelDoc? doc;
    public Button? btn;
    public GameObject?[] starsWon = Array.Empty<GameObject?>();
    public GameObject?[] starsMissing = Array.Empty<GameObject?>();
    public Func<bool>? canAct;

    public void RefreshStars()
    {
        for (int p = 0; p < starsWon.Length; p++) MenuKit.Show(starsWon[p], PlayerLevelRecords.IsStarGot(file, p));
        for (int p = 0; p < starsMissing.Length; p++) MenuKit.Show(starsMissing[p], !PlayerLevelRecords.IsStarGot(file, p));
    }

    protected override void OnEnable() => RefreshStars();

    void OnClick()
    {
        if (doc == null || (canAct != null && !canAct())) return;
        if (!MatchStart.CanStartWithSelected()) return;
        PlayerMatch.Enter(doc, file, editor: false);
    }

    /// <summary>The player's offered levels as cards from <paramref name="firstX"/> on, one every <paramref name="spacing"/>; how many were added.</summary>
    public static int AddAll(World w, Transform content, float firstX, float spacing, Func<int, float> wave, Func<bool> canAct)
    {
        LevelCatalog.LoadPlayer(PlayerLevels.FolderPath, w.Templates.Contains);
        int n = 0;
        foreach (var e in LevelCatalog.PlayerLevels)
        {
            if (e.doc == null) continue;
            Build(content, new Vector2(firstX + n * spacing, wave(n)), e, canAct);
            n++;
        }
        return n;
    }

    static OwnLevelCard Build(Transform parent, Vector2 centre, LevelCatalog.Entry e, Func<bool> canAct)
    {
        var rt = MenuKit.Node(parent, "Own_" + e.file, new Place { anchorMin = new(0, 0.5f), anchorMax = new(0, 0.5f), pivot = Anchor.Center, pos = centre, size = new(168, 214) });
        var b = MenuKit.CardButton(rt, Teal, 18, new Color(1, 1, 1, 0.3f));
        var card = rt.gameObject.AddComponent<OwnLevelCard>();
        card.file = e.file;
        card.doc = e.doc;
        card.btn = b;
        card.canAct = canAct;
        b.onClick.AddListener(MenuKit.Click(card.OnClick));
        var t = rt.transform;
        var tag = MenuKit.Shape(t, MenuKit.TL(34, 10, 100, 28), Color.FromBytes(255, 255, 255, 60), 14, name: "Tag");
        Kit.Label(tag.transform, Place.Fill(), key: "lv_own_mark", size: 14, bold: true, wrap: false);
        var disc = MenuKit.Shape(t, MenuKit.At(84, 84, 72, 72), new Color(0, 0, 0, 0.28f), 36, 2, new Color(1, 1, 1, 0.25f), "Disc");
        MenuKit.Picture(disc.transform, Place.Fill(14), Glyph.Tower, Color.white);
        var name = e.doc!.name.Length > 0 ? e.doc.name : Path.GetFileNameWithoutExtension(e.file);
        Kit.Label(t, MenuKit.TL(6, 124, 156, 40), text: name, size: KitStyle.Small, bold: true, wrap: false, name: "Name");
        var (won, missing) = MenuKit.Stars(t, new(84, 184), 34, 6);
        card.starsWon = won;
        card.starsMissing = missing;
        return card;
    }
}
