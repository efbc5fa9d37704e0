/*
 * Builds the buff card, the buff icon and the results line on a bare canvas and reads back their
 * active nodes and label texts. Expected values come mostly from the same GameData tables the
 * widgets read, so the tests check the link between row and display rather than the table's
 * wording. GameData and GameRun are static, so the constructor and Dispose both reset them. A test
 * sets the mode or the hero in GameRun before it calls SetShow.
 */
using Teskal.Engine;
using Teskal.Engine.UI;
using Teskal.Tests.Data;

namespace Teskal.Tests.Hud;

/// <summary>
/// The buff icon, the buff card and a hero's results line, each built alone on a bare canvas over the shipped
/// tables: what each shows for the row or the totals it is given.
/// </summary>
[Collection("GameState")]
public sealed class BuffAndTeamWidgetTests : IDisposable
{
    readonly World w = new(new ManualClock(1f / 60), contentRoot: null);
    readonly IDisposable _enter;
    readonly Transform canvas;
    readonly ContentStore content = new(Docs.ShippedContent());

    /// <summary>
    /// The reset comes first because it would otherwise wipe what Init loads. The tables must be in
    /// place before a test builds a widget, and the 1 selects English.
    /// </summary>
    public BuffAndTeamWidgetTests()
    {
        GameReset.All();
        GameData.Init(content, 1);
        _enter = w.Enter();
        var go = new GameObject(w, "Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        canvas = go.transform;
    }

    public void Dispose()
    {
        _enter.Dispose();
        GameReset.All();
    }

    /// <summary>
    /// Looks the row up by type and level so that the tests do not depend on the table's order. It
    /// throws when there is no match, so a missing row cannot pass for a valid index.
    /// </summary>
    static int Row(EBuffType type, int lv)
    {
        for (int i = 0; i < GameData.GetDataCnt_Buff(); i++)
            if (GameData.GetData_Buff(i).type == (int)type && GameData.GetData_Buff(i).lv == lv) return i;
        throw new InvalidOperationException($"no {type} buff of level {lv}");
    }

    /// <summary>
    /// Gives the index of the one active node, or -1 when none or several are active. Comparing it
    /// with an expected index therefore also proves that the other nodes are hidden.
    /// </summary>
    static int Only(GameObject?[] nodes)
    {
        var shown = nodes.Select((n, i) => (n, i)).Where(p => p.n!.activeSelf).Select(p => p.i).ToArray();
        return shown.Length == 1 ? shown[0] : -1;
    }

    static string Text(KitLabel? l) => l!.label!.text;

    PartBuffInfo Card() => PartBuffInfo.Build(canvas, Place.Center(new(300, 380)), () => { });

    [Theory]
    [InlineData(EBuffType.Att, 2)]
    [InlineData(EBuffType.Spd, 1)]
    [InlineData(EBuffType.Crit, 3)]
    [InlineData(EBuffType.Hp, 1)]
    public void A_card_shows_its_types_sign_its_levels_background_and_the_level_in_its_line(EBuffType type, int lv)
    {
        var card = Card();
        int row = Row(type, lv);
        card.SetShow(row);
        var b = GameData.GetData_Buff(row);
        Assert.Equal(row, card.GetIndex());
        Assert.Equal((int)type, Only(card.ndIcons));
        // Levels count from 1 and backgrounds from 0, so level 2 shows background 1.
        Assert.Equal(lv - 1, Only(card.ndBgs));
        Assert.True(card.txtLv!.gameObject.activeSelf);
        Assert.Equal(GameData.GetLocalization("buff_lv").Replace("xx", lv.ToString()), Text(card.txtLv));
        Assert.Equal((b.name, b.desc), (Text(card.txtName), Text(card.txtDesc)));
    }

    [Fact]
    public void The_exclusive_card_names_the_heros_own_strengthening_and_has_no_level_line()
    {
        GameRun.skin = GameData.GetDataCnt_PropHero() - 1;
        var card = Card();
        // An ordinary buff first switches the level line on, so the check below sees the exclusive
        // one switch it off.
        card.SetShow(Row(EBuffType.Att, 2));
        card.SetShow(Row(EBuffType.Exclusive, 1));
        var d = GameData.GetData_PropHero(GameRun.skin);
        Assert.False(card.txtLv!.gameObject.activeSelf);
        Assert.Equal((d.strengthen_name, d.strengthen_desc), (Text(card.txtName), Text(card.txtDesc)));
        Assert.Equal((int)EBuffType.Exclusive, Only(card.ndIcons));
    }

    [Fact]
    public void The_level_sentence_is_read_once_so_a_later_language_keeps_the_first_one_on_that_card()
    {
        var card = Card();
        card.SetShow(Row(EBuffType.Att, 1));
        string english = GameData.GetLocalization("buff_lv");
        GameData.InitLanguage(0);
        // Emptied before loading so that no English sentence is left; the NotEqual check then
        // makes sure the two languages really differ, without which the test would prove nothing.
        GameData.localization.Clear();
        GameData.LoadLocalization(GameData.Datas_Path + "/cn");
        Assert.NotEqual(english, GameData.GetLocalization("buff_lv"));
        // Gives the card three updates in which it could pick up the new language, and even then
        // it must keep the sentence it read first.
        for (int i = 0; i < 3; i++) w.Step(1f / 60);
        card.SetShow(Row(EBuffType.Att, 2));
        Assert.Equal(english.Replace("xx", "2"), Text(card.txtLv));
        // A card built after the change reads the new sentence.
        var fresh = Card();
        fresh.SetShow(Row(EBuffType.Att, 2));
        Assert.Equal(GameData.GetLocalization("buff_lv").Replace("xx", "2"), Text(fresh.txtLv));
    }

    [Fact]
    public void Selecting_a_card_shows_its_frame_and_nothing_else()
    {
        var card = Card();
        card.SetShow(Row(EBuffType.Att, 1));
        // Taken before selecting, so that the comparison at the end catches a change to the sign,
        // the background or the name.
        var before = (Only(card.ndIcons), Only(card.ndBgs), Text(card.txtName));
        card.SetSelect(true);
        Assert.True(card.ndSelect!.activeSelf);
        card.SetSelect(false);
        Assert.False(card.ndSelect!.activeSelf);
        Assert.Equal(before, (Only(card.ndIcons), Only(card.ndBgs), Text(card.txtName)));
    }

    [Theory]
    [InlineData(EBuffType.Exclusive, 1, false)]
    [InlineData(EBuffType.Att, 3, true)]
    [InlineData(EBuffType.Hp, 2, true)]
    public void An_icon_shows_its_types_sign_and_a_level_except_for_the_exclusive(EBuffType type, int lv, bool level)
    {
        var icon = PartBuffIconShow.Build(canvas, Place.Center(new(44, 44)));
        // Another row first, so the switch is seen too.
        icon.SetShow(Row(type == EBuffType.Spd ? EBuffType.Att : EBuffType.Spd, 1));
        icon.SetShow(Row(type, lv));
        Assert.Equal((int)type, Only(icon.icons));
        Assert.Equal(level, icon.txtLv!.gameObject.activeSelf);
        if (level) Assert.Equal(lv.ToString(), Text(icon.txtLv));
    }

    [Fact]
    public void An_icon_for_a_row_outside_the_table_hides()
    {
        var icon = PartBuffIconShow.Build(canvas, Place.Center(new(44, 44)));
        // The last valid index is the count minus 1, so this one lies well past the end. The whole
        // icon is switched off and nothing is thrown.
        icon.SetShow(GameData.GetDataCnt_Buff() + 3);
        Assert.False(icon.gameObject.activeSelf);
    }

    /// <summary>
    /// Each count has its own value, so the text on the label tells which field was read.
    /// </summary>
    static readonly PlayerRunInfo Line = new() { skin = 1, kills = 4, badges = 6, resouces = 9, dmg = 1234, mvp = true };

    [Theory]
    [InlineData(EGameMode.Vs_Kill, "4")]
    [InlineData(EGameMode.Vs_Badge, "6")]
    [InlineData(EGameMode.Vs_Resource, "9")]
    [InlineData(EGameMode.Boss, "1234")]
    // Outside those modes the main value is left as it was.
    [InlineData(EGameMode.Lv, "-")]
    public void A_results_line_shows_the_modes_count_the_damage_and_the_best_player_mark(EGameMode mode, string main)
    {
        GameRun.mode = mode;
        var line = PartRoleInfo_TotalVs.Build(canvas, Place.Center(new(500, 46)), twoValues: true);
        // A marker put in before SetShow: the kill, badge, resource and boss modes must replace
        // it, while Lv must leave it standing. The second value shows the damage in all five.
        line.txtTotalVal1!.SetText("-");
        line.SetShow(Line);
        Assert.Equal((main, "1234"), (Text(line.txtTotalVal1), Text(line.txtTotalVal2)));
        Assert.Equal(GameData.GetData_PropHero(1).name, Text(line.txtRoleName));
        Assert.Equal(1, Only(line.headShow!.heads));
        Assert.True(line.ndMvp!.activeSelf);
        // The with expression makes a changed copy, so the shared Line stays as it is for the
        // other cases. Showing it on the same widget proves that the mark and the old head are
        // switched off again.
        line.SetShow(Line with { mvp = false, skin = 0 });
        Assert.False(line.ndMvp!.activeSelf);
        Assert.Equal(0, Only(line.headShow!.heads));
    }

    [Fact]
    public void A_boss_line_with_one_value_shows_the_damage_there()
    {
        GameRun.mode = EGameMode.Boss;
        // Without the second value its label is not built at all and stays null, so SetShow has to
        // cope with that.
        var line = PartRoleInfo_TotalVs.Build(canvas, Place.Center(new(560, 46)), twoValues: false);
        line.SetShow(Line);
        Assert.Null(line.txtTotalVal2);
        Assert.Equal("1234", Text(line.txtTotalVal1));
    }
}
