namespace Teskal.Tests.Menu;

/// <summary>The strengthening offered at the start of a match: free once, then for an advert; the match hears the close.</summary>
[Collection("GameState")]
public class StrengthenTests
{
    [Theory]
    [InlineData(0, null, true, 1)]       // never strengthened: free
    [InlineData(1, "0", true, 2)]        // once before: an advert, watched
    [InlineData(1, "1", false, 1)]       // an advert that failed: the dialog stays, the hero is unchanged
    public void Strengthening_is_free_the_first_time_then_for_an_advert(int before, string? advert, bool done, int after)
    {
        using var m = new MenuWorld(EScene.Game, prepare: () => { GameRun.skin = 0; GameSave_Role.data.roles[0].strengthenTimes = before; });
        var heard = new List<string>();
        m.Show(EUI.RoleStrengthen, null, (st, code) => heard.Add(st + ":" + code));
        var ui = m.Screen<UI_RoleStrengthen>(EUI.RoleStrengthen);
        Assert.Equal(before == 0, ui.ndBtn_free!.activeSelf);
        Assert.Equal(before != 0, ui.ndBtn_ad!.activeSelf);
        Assert.Equal(GameData.GetData_PropHero(0).strengthen_name, ui.txtStrengthenName!.label!.text);
        if (advert != null) m.Ads(advert);
        m.Press(m.Button(ui, before == 0 ? "Free" : "Ad"));

        Assert.Equal(after, m.Files().r.roles[0].strengthenTimes);
        Assert.Equal(done, GameRun.IsBuff_Exclusive());
        Assert.Equal(!done, m.IsOpen(EUI.RoleStrengthen));
        Assert.Equal(done ? "Closed:1" : "Opened:0", heard[^1]);
        if (!done) Assert.Equal(GameData.GetLocalization("tip_ads_fail"), m.Tip);
    }

    [Fact]
    public void The_free_strengthening_is_refused_once_it_was_used()
    {
        using var m = new MenuWorld(EScene.Game, prepare: () => GameSave_Role.data.roles[0].strengthenTimes = 1);
        m.Show(EUI.RoleStrengthen);
        m.Do(m.Screen<UI_RoleStrengthen>(EUI.RoleStrengthen).OnClick_Free);
        Assert.Equal(1, GameSave_Role.data.roles[0].strengthenTimes);
        Assert.False(GameRun.IsBuff_Exclusive());
        Assert.Empty(m.writes);
    }
}
