namespace Teskal;

/// <summary>Every screen of the game; the value is stored in scenes and tables, keep it.</summary>
public enum EUI
{
    Start = 0, Loading = 1, AgeTip = 2, Menu = 3, Skin = 4, Task = 5, Sign = 6, Gift = 7, Gift_Pay = 8,
    ShowGet = 9, ShowGet_Role = 10, SkinLvup = 11, BuffMode = 12, BuffModeStart = 13, BossMode = 14,
    Loading_Game = 15, Game = 16, Pause = 17, Revive = 18, Buff = 19, Total = 20, Total_Team = 21,
    Total_Boss = 22, RoleStrengthen = 23, ShowAutoRevive = 24, ShowGameOver = 25, ShowNextRound = 26,
    ShowSkinLvup = 27, Lv = 28, Lv_Start = 29, ConvertScene = 30, Teach = 31,
    // The desktop game's own screens after the 32 above: the star rewards and the settings dialog of the menu.
    ExpRwd = 32, Settings = 33,
    // The level editor, the only screen of its scene.
    Editor = 34,
}

public enum EUIState { Closed = 0, Opening = 1, Opened = 2, Closing = 3 }

/// <summary>Kind of scene; its manager opens the scene's first screen (<see cref="UIMgr.GetFirstUI"/>).</summary>
public enum EScene { Loading = 0, Menu = 1, Loading_Game = 2, Game = 3, Lv = 4, Start = 5, Editor = 6 }

/// <summary>Gift kinds, the same values as <see cref="EMoney"/>.</summary>
public enum EGift { Gold = 0, BloodBox = 1, Call = 2, Shield = 3 }

/// <summary>Shown-reward kinds, the same values as <see cref="EMoney"/>.</summary>
public enum EShowGet { Gold = 0, BloodBox = 1, Call = 2, Shield = 3 }

public enum ETeachPage { Start = 0, Move = 1, Attack = 2, Skill = 3, Item1 = 4, Item2 = 5, Item3 = 6, Over = 7 }

/// <summary>Marker of a show parameter; each is a small value record the receiving screen unboxes.</summary>
public interface IUIShowParam { }

/// <summary>The scene to load, such as "Scenes/Menu".</summary>
public record struct UIShowParam_ConvertScene(string name) : IUIShowParam;

public record struct UIShowParam_LvStart(int lv) : IUIShowParam;

public record struct UIShowParam_Task(List<ETaskGroup> showGroups) : IUIShowParam;

public record struct UIShowParam_Gift(EGift index) : IUIShowParam;

public record struct UIShowParam_ShowGet(EShowGet index, int value) : IUIShowParam;

/// <summary>A hero index.</summary>
public record struct UIShowParam_ShowGet_Role(int index) : IUIShowParam;

public record struct UIShowParam_ShowSkinLvup(int skin) : IUIShowParam;

/// <summary>A hero index.</summary>
public record struct UIShowParam_BuffModeStart(int index) : IUIShowParam;

public record struct UIShowParam_Teach(ETeachPage page) : IUIShowParam;
