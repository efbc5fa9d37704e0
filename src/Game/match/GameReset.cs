namespace Teskal;

/// <summary>
/// The one place that puts every process-wide store back as at process start, so tests start clean.
/// A new static store adds its reset here.
/// </summary>
public static class GameReset
{
    public static void All()
    {
        GameData.Reset();
        GameSave.Reset();
        DataFolder.Reset();
        GameRes.Reset();
        GameRun.ResetAll();
        GameCtrl.Ins = null;
        UIMgr.ResetAll();
        PartTips.Reset();
        StandIns.Reset();
        Rand.Reset();
        LevelCatalog.Reset();
        ArenaCatalog.Reset();
        Music.Reset();
        FPS.Fps_Able = false;
        Log.Reset();
        Utils.Reset();
        HeroSticks.Reset();
        Role_Hero.AutoPlay = false;
        SdkCtrl.Reset();
        GameStartup.Reset();
        UI_Menu.ResetStatics();
        GameSettings.Reset();
        HeroLook.Reset();
        PlayerMatch.Clear();
        EditorSession.Reset();
        PlayerLevelRecords.Reset();
        Bindings.Active = Bindings.Defaults();
        Engine.HostKeyMap.Reset();
    }
}
