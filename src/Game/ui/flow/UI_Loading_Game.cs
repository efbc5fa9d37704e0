using System.Collections;
using Teskal.Engine;
using Teskal.Engine.UI;
using Image = Teskal.Engine.UI.Image;

namespace Teskal;

/// <summary>
/// The match loading page: loads the mode's match scene while the line-up is revealed slot by slot as the
/// percentage climbs, choosing the computer-controlled heroes (<see cref="GameRun.heroAIs"/>) as it goes. The
/// match comes in only once every slot is revealed. Slot 0 is the player's hero; in team-versus slots 1 and 2
/// are the player's side and 3 to 5 the others; in boss mode all six fight together.
/// </summary>
public sealed class UI_Loading_Game : UIBase
{
    public const int Slots = 6;
    /// <summary>Seconds before the load starts (the page settles first).</summary>
    public const float LoadWait = 0.1f;
    public const int Step_Start = 0, Step_Wait = 1, Step_Load = 2, Step_Reveal = 3, Step_Enter = 4;
    public const int Role_Revealing = 0, Role_Done = 100;

    public Text? txtProgVal;
    public List<PartRoleShow?> roleShows = new();
    public List<Text?> txtRoleNames = new();

    public string progStrBase = "";
    public int loadStep = -1;
    public int progDst;
    public int progVal;
    public int roleStep;
    public int heroLv;
    public List<int> roleAdd_prog = new();
    public AsyncOperation? async;
    public float loadWait_t;

    // Layout and decoration set by the scene (not read by the loading rules).
    public RectTransform?[] ndSlots = Array.Empty<RectTransform?>();
    public Image? imgProgBar;
    public KitLabel? txtMode;
    public KitLabel? txtModeInfo;
    public GameObject? ndVs;
    /// <summary>Per slot, the mark shown until its hero is revealed.</summary>
    public GameObject?[] ndWaits = Array.Empty<GameObject?>();
    public GameObject? ndTeamHero;
    public GameObject? ndTeamEnemy;
    public Text?[] txtRoleLvs = Array.Empty<Text?>();
    /// <summary>Per slot, the strip in its side's colour along the top of its card.</summary>
    public Image?[] imgSides = Array.Empty<Image?>();

    Color[] _nameColors = Array.Empty<Color>();

    public override EUI GetKey() => EUI.Loading_Game;

    protected override void OnBeforeShow()
    {
        // 1. The sentence and the counters.
        progStrBase = txtProgVal == null ? "" : txtProgVal.GetComponent<KitLabel>()?.baseText ?? LocalizationCtrl.BaseText(txtProgVal);
        loadStep = Step_Start;
        progDst = 0;
        SetProg(0);

        // 2. Every slot hidden; in boss mode every name in the player's colour.
        if (_nameColors.Length != txtRoleNames.Count)
        {
            _nameColors = new Color[txtRoleNames.Count];
            for (int i = 0; i < txtRoleNames.Count; i++) _nameColors[i] = txtRoleNames[i]?.color ?? Color.white;
        }
        for (int i = 0; i < roleShows.Count; i++) if (roleShows[i] is { } r) r.gameObject.SetActive(false);
        for (int i = 0; i < txtRoleNames.Count; i++)
        {
            if (txtRoleNames[i] is not { } n) continue;
            n.gameObject.SetActive(false);
            n.color = GameRun.mode == EGameMode.Boss && txtRoleNames.Count > 0 ? _nameColors[0] : _nameColors[i];
        }
        for (int i = 0; i < txtRoleLvs.Length; i++) if (txtRoleLvs[i] is { } l) l.gameObject.SetActive(false);

        // 3. The line-up starts empty.
        GameRun.heroAIs.Clear();
        roleStep = Role_Revealing;
        heroLv = GameSave_Role.GetLv(-1);

        // 4. When each slot shows up.
        roleAdd_prog.Clear();
        switch (GameRun.mode)
        {
            case EGameMode.Vs_Kill:
            case EGameMode.Vs_Badge:
            case EGameMode.Vs_Resource:
                roleAdd_prog.AddRange(new[] { 0, Rand.Range(10, 40), Rand.Range(50, 90), Rand.Range(5, 20), Rand.Range(30, 60), Rand.Range(65, 90) });
                break;
            case EGameMode.Boss:
                roleAdd_prog.AddRange(new[] { 0, Rand.Range(10, 20), Rand.Range(25, 35), Rand.Range(40, 50), Rand.Range(55, 70), Rand.Range(75, 90) });
                break;
            default:
                roleAdd_prog.Add(0);
                break;
        }

        // 5. Matches other than teaching bring the upgrade suggestion nearer.
        if (GameRun.mode != EGameMode.Teach) GameRun.needShowSkinLvup_CD -= 1;

        LayOut();
    }

    /// <summary>Slot cards, the team headers and the middle piece for the mode: one card alone, or three against three.</summary>
    void LayOut()
    {
        int shown = roleAdd_prog.Count;
        bool solo = shown == 1;
        bool boss = GameRun.mode == EGameMode.Boss;
        for (int i = 0; i < ndSlots.Length; i++)
        {
            if (ndSlots[i] is not { } slot) continue;
            slot.gameObject.SetActive(i < shown);
            if (solo) { slot.anchoredPosition = new(0, 6); slot.sizeDelta = SoloSlot; }
            else { slot.anchoredPosition = new(SlotX[i], 6); slot.sizeDelta = TeamSlot; }
        }
        if (ndVs != null) ndVs.SetActive(!solo && !boss);
        if (ndTeamHero != null)
        {
            ndTeamHero.SetActive(!solo);
            // In boss mode all six fight on the player's side: one heading over the whole line.
            if (ndTeamHero.GetComponent<RectTransform>() is { } head) head.anchoredPosition = new(boss ? 0 : SlotX[1], head.anchoredPosition.Y);
        }
        for (int i = 0; i < imgSides.Length; i++)
            if (imgSides[i] is { } side) side.color = i >= 3 && !boss ? FlowUi.SideEnemy : FlowUi.SideHero;
        if (ndTeamEnemy != null) ndTeamEnemy.SetActive(!solo && !boss);
        for (int i = 0; i < ndWaits.Length; i++) if (ndWaits[i] is { } wait) wait.SetActive(true);
        // A hero alone on its big card gets a bigger name.
        foreach (var n in txtRoleNames)
            if (n?.GetComponent<KitLabel>() is { } k) { k.designSize = solo ? KitStyle.Heading : KitStyle.Body; k.Fit(); }
        if (txtMode != null) txtMode.key = ModeKey(GameRun.mode);
        if (txtModeInfo != null) ShowModeInfo(txtModeInfo);
    }

    static readonly System.Numerics.Vector2 SoloSlot = new(320, 400), TeamSlot = new(176, 300);
    static readonly float[] SlotX = { -520, -336, -152, 152, 336, 520 };

    public static string ModeKey(EGameMode mode) => mode switch
    {
        EGameMode.Lv => "mode_lv",
        EGameMode.Vs_Kill => "mode_vs_kill",
        EGameMode.Vs_Badge => "mode_vs_badge",
        EGameMode.Vs_Resource => "mode_vs_resource",
        EGameMode.Buff => "mode_buff",
        EGameMode.Boss => "mode_boss",
        _ => "mode_teach",
    };

    static void ShowModeInfo(KitLabel l)
    {
        switch (GameRun.mode)
        {
            case EGameMode.Lv:
                l.gameObject.SetActive(true);
                if (PlayerMatch.Active) { l.SetText(PlayerMatch.Title); break; }
                l.key = "lv_num";
                l.SetNumber(GameRun.lv + 1);
                break;
            case EGameMode.Buff:
                {
                    l.gameObject.SetActive(true);
                    var stages = GameData.GetLocalization("buffmode_stages").Split('|');
                    var stage = GameRun.lv >= 0 && GameRun.lv < stages.Length ? stages[GameRun.lv] : (GameRun.lv + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    l.SetText(GameData.GetLocalization("buffmodestart_stage") + " " + stage);
                    break;
                }
            case EGameMode.Boss:
                l.gameObject.SetActive(true);
                l.key = "boss_name_" + Math.Clamp(GameRun.lv, 0, MatchEntry.BossCount - 1);
                break;
            case EGameMode.Teach:
                l.gameObject.SetActive(true);
                l.key = "loading_game_teach";
                break;
            default:
                l.gameObject.SetActive(false);
                break;
        }
    }

    void SetProg(int p)
    {
        progVal = FlowUi.ShowProgress(p, imgProgBar, txtProgVal, progStrBase);
    }

    protected override void UpdateShow(float dt)
    {
        switch (loadStep)
        {
            case Step_Start:
                loadStep = Step_Wait;
                loadWait_t = LoadWait;
                break;
            case Step_Wait:
                loadWait_t -= dt;
                if (loadWait_t <= 0)
                {
                    loadStep = Step_Load;
                    StartCoroutine(LoadRoutine());
                }
                break;
            case Step_Load:
                if (progVal >= 100) loadStep = Step_Reveal;
                else if (progVal < progDst) SetProg(progVal + 1);
                break;
            case Step_Reveal:
                if (roleStep == Role_Done)
                {
                    loadStep = Step_Enter;
                    if (async != null) async.allowSceneActivation = true;
                    else UIMgr.ShowConvertScene(SceneRegistry.Menu);
                }
                break;
        }

        if (roleStep == Role_Revealing)
        {
            bool any = false;
            for (int i = 0; i < roleAdd_prog.Count; i++)
            {
                int at = roleAdd_prog[i];
                if (at == -1) continue;
                any = true;
                if (progVal < at) continue;
                roleAdd_prog[i] = -1;
                Reveal(i);
            }
            if (!any) roleStep = Role_Done;
        }
    }

    IEnumerator LoadRoutine()
    {
        progDst = 0;
        var scene = MatchEntry.MatchScene(GameRun.mode);
        var op = world.Scenes.LoadSceneAsync(scene, allowActivation: false);
        if (op.failed)
        {
            // No match to go to: the line-up plays out, then the menu instead of a page stuck short of 100 %.
            Log.ErrorFormat("[UI_Loading_Game] {0}; going to the menu once the line-up is shown", op.error);
            progDst = 100;
            yield break;
        }
        async = op;
        while (!op.isDone)
        {
            progDst = op.progress >= UI_Start.LoadedProgress ? 100 : (int)(op.progress * 100);
            yield return null;
        }
    }

    /// <summary>Reveals slot <paramref name="i"/>: the player's hero in slot 0, a random hero for the others (entry i − 1 of <see cref="GameRun.heroAIs"/>).</summary>
    void Reveal(int i)
    {
        int skin, lv;
        if (i == 0)
        {
            skin = GameSave_Role.GetIndex();
            lv = heroLv;
        }
        else
        {
            int heroes = GameData.GetDataCnt_PropHero();
            skin = heroes > 0 ? Rand.Range(0, heroes) : 0;
            lv = Math.Max(heroLv - Rand.Range(0, 3), 0);
            while (GameRun.heroAIs.Count < i) GameRun.heroAIs.Add(new PlayerRunInfo());
            var info = GameRun.heroAIs[i - 1];
            info.skin = skin;
            info.lv = lv;
            GameRun.heroAIs[i - 1] = info;
        }
        if (Log.debug) Log.InfoFormat("[UI_Loading_Game] slot {0}: hero {1} level {2}", i, skin, lv);

        bool enemy = i >= 3 && GameRun.mode != EGameMode.Boss;
        if (i < ndWaits.Length && ndWaits[i] is { } wait) wait.SetActive(false);
        if (i < roleShows.Count && roleShows[i] is { } show)
        {
            show.gameObject.SetActive(true);
            show.Show(skin, enemy);
            KitTween.Scale(owner: this, target: show.transform, from: 0.6f, to: 1f, seconds: 0.25f, ease: KitEase.OutBack);
        }
        if (i < txtRoleNames.Count && txtRoleNames[i] is { } name)
        {
            name.gameObject.SetActive(true);
            var text = "";
            if (skin >= 0 && skin < GameData.GetDataCnt_PropHero()) text = GameData.GetData_PropHero(skin).name;
            else Log.WarningFormat("[UI_Loading_Game] hero {0} is not in the hero table", skin);
            // Through the kit's label where there is one, so a long name shrinks to fit its card.
            if (name.GetComponent<KitLabel>() is { } kit) kit.SetText(text);
            else name.text = text;
        }
        if (i < txtRoleLvs.Length && txtRoleLvs[i] is { } lvText)
        {
            lvText.gameObject.SetActive(true);
            lvText.GetComponent<KitLabel>()?.SetNumber(lv + 1);
        }
        if (i > 0) Music.Play(Music.INDEX.ef03_popup);
    }
}
