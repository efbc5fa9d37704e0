namespace Teskal;

// Rows of the data document. Public fields named exactly as the document's keys; a missing key keeps
// the default below, an unknown key is ignored. Rows are shared: callers read them and never change them.

/// <summary>One hero of the roster, at its table index.</summary>
public sealed class D_PropHero
{
    public int id;
    public string name = "";
    public int hp;
    public int hp_add;
    public int att;
    public int att_add;
    public float crit;
    public float crit_add;
    public float spd;
    public float spd_add;
    public float att_dis;
    public float att_cd;
    /// <summary>Cool-down of each skill in seconds, in skill order; its length is the number of skills.</summary>
    public List<float> skill_cds = new();
    public string desc = "";
    public int price;
    public int price_add;
    /// <summary>1 trial, 2 sign-in rewards, 3 experience-grade rewards; anything else offers none.</summary>
    public int unlock_type;
    public int unlock_price;
    public string strengthen_name = "";
    public string strengthen_desc = "";
}

/// <summary>One task, at the index given by <see cref="ETaskIndex"/>.</summary>
public sealed class D_Task
{
    public int id;
    /// <summary>0: daily (cleared when the date changes); anything else: lasting.</summary>
    public int type;
    /// <summary>Shown with "xx" replaced by <see cref="val"/>.</summary>
    public string desc = "";
    public int val;
    public int rwdType;
    /// <summary>Gold paid when the reward is taken.</summary>
    public int rwdVal;
    /// <summary>An <see cref="ETaskGroup"/>: which list shows the task.</summary>
    public int group;
    public int bgType;
    public int bgIdx;
}

/// <summary>One experience-grade reward.</summary>
public sealed class D_ExpRwd
{
    public int id;
    public int type1;
    public int val1;
    public int type2;
    public int val2;
}

/// <summary>One buff level offered in buff mode.</summary>
public sealed class D_Buff
{
    public int id;
    /// <summary>An EBuffType: 0 exclusive, 1 attack, 2 speed, 3 critical rate, 4 hit points.</summary>
    public int type;
    /// <summary>Level within its type, from 1.</summary>
    public int lv;
    /// <summary>Percent of the hero's levelled value; unused by the exclusive buff.</summary>
    public int val;
    public string name = "";
    public string desc = "";
}

/// <summary>The whole data document of one language.</summary>
public sealed class JsonDataRoot
{
    public List<D_PropHero> propHeroes = new();
    public List<D_Task> tasks = new();
    public List<D_ExpRwd> expRwds = new();
    public List<D_Buff> buffs = new();
}

/// <summary>Which task list shows a task.</summary>
public enum ETaskGroup
{
    Normal = 1,
    Lv = 2,
}

/// <summary>Task table positions. Names ending in _S and _E are the first and last index of a run.</summary>
public enum ETaskIndex
{
    Kill = 0,
    Play_Team = 1,
    Play_Single = 2,
    Use_Item = 3,
    Use_Money = 4,
    Mvp = 5,
    Skin_Got_S = 6,
    Skin_Got_E = 8,
    Lv_Star_S = 9,
    Lv_Star_E = 20,
}
