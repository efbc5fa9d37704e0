/*
 * Guards the shipped tables and texts against edits that would break the rules the game relies on.
 * Load reads one language into GameData and returns its tables and texts; most tests look only at
 * language 0, because the first one proves that the numbers of both languages agree. Rows are
 * often referred to by position, so the order of heroes and tasks is part of what is checked.
 */
using Teskal.Engine;

namespace Teskal.Tests.Data;

/// <summary>The data both languages ship with: complete, consistent with each other and with the fixed rules.</summary>
[Collection("GameState")]
public class ShippedDataTests : IDisposable
{
    const int SignInHero = 3;   // the day-2 sign-in reward unlocks this hero
    const int HeroKind = 100;   // reward kind that unlocks the hero given by the amount

    public void Dispose() => GameData.Reset();

    /// <summary>
    /// Resets first because Init ignores a second call. The texts are copied so that those of the
    /// first language stay usable after the second has been loaded.
    /// </summary>
    static (JsonDataRoot data, Dictionary<string, string> texts) Load(int languageType)
    {
        GameData.Reset();
        GameData.Init(new ContentStore(Docs.ShippedContent()), languageType);
        Assert.Null(GameData.LoadError);
        return (GameData.dataRoot!, new Dictionary<string, string>(GameData.localization));
    }

    [Fact]
    public void Both_languages_load_completely_and_agree()
    {
        var (cn, cnTexts) = Load(0);
        var (en, enTexts) = Load(1);

        Assert.Equal(Numbers(cn), Numbers(en));
        Assert.Equal(cnTexts.Keys.Order(), enTexts.Keys.Order());
        Assert.NotEmpty(cnTexts);

        foreach (var d in new[] { cn, en })
        {
            Assert.All(d.propHeroes, h =>
            {
                Assert.False(string.IsNullOrWhiteSpace(h.name));
                Assert.False(string.IsNullOrWhiteSpace(h.desc));
                Assert.False(string.IsNullOrWhiteSpace(h.strengthen_name));
                Assert.False(string.IsNullOrWhiteSpace(h.strengthen_desc));
            });
            // Task descriptions carry xx where a number is filled in, so a translation that loses
            // it would leave the number out.
            Assert.All(d.tasks, t => Assert.Contains("xx", t.desc));
            Assert.All(d.buffs, b => Assert.False(string.IsNullOrWhiteSpace(b.name)));
        }
        // a sentence with a number keeps its placeholder in both languages
        Assert.All(cnTexts, kv => Assert.Equal(kv.Value.Contains("xx"), enTexts[kv.Key].Contains("xx")));
    }

    /// <summary>
    /// Writes the figures of each row as one line of text and leaves out names and descriptions,
    /// which differ by language. Comparing two such texts finds a changed figure, a missing row or
    /// a different order.
    /// </summary>
    static string Numbers(JsonDataRoot d) => string.Join("\n",
        d.propHeroes.Select(h => $"{h.id} {h.hp} {h.hp_add} {h.att} {h.att_add} {h.crit} {h.crit_add} {h.spd} {h.spd_add} {h.att_dis} {h.att_cd} [{string.Join(",", h.skill_cds)}] {h.price} {h.price_add} {h.unlock_type}")
        .Concat(d.tasks.Select(t => $"{t.id} {t.type} {t.val} {t.rwdVal} {t.group}"))
        .Concat(d.expRwds.Select(e => $"{e.id} {e.type1} {e.val1} {e.type2} {e.val2}"))
        .Concat(d.buffs.Select(b => $"{b.id} {b.type} {b.lv} {b.val}")));

    [Fact]
    public void The_roster_offers_every_way_to_a_hero()
    {
        var heroes = Load(0).data.propHeroes;

        Assert.True(heroes.Count >= 8);
        Assert.Equal(heroes.Count, heroes.Select(h => h.id).Distinct().Count());
        Assert.NotEqual(1, heroes[0].unlock_type); // the starting hero needs no unlock
        Assert.NotEqual(2, heroes[0].unlock_type);
        Assert.NotEqual(3, heroes[0].unlock_type);
        Assert.Equal(2, heroes[SignInHero].unlock_type);
        Assert.Contains(heroes, h => h.unlock_type == 1);
        Assert.Contains(heroes, h => h.unlock_type == 3);
        Assert.All(heroes, h =>
        {
            Assert.InRange(h.skill_cds.Count, 1, 2);
            Assert.All(h.skill_cds, cd => Assert.True(cd > 0));
            Assert.True(h.hp > 0 && h.att > 0 && h.spd > 0 && h.att_cd > 0 && h.att_dis > 0);
            Assert.True(h.price > 0 && h.price_add >= 0, "a level-up must cost gold");
        });
    }

    [Fact]
    public void The_experience_rewards_unlock_the_grade_heroes()
    {
        var d = Load(0).data;

        Assert.Equal(40, d.expRwds.Count);
        // Each reward row holds two rewards, so both are unrolled into pairs before filtering. For
        // the hero kind the amount is a position in propHeroes, which is why it is compared with
        // list indices and not with id.
        var granted = d.expRwds.SelectMany(e => new[] { (e.type1, e.val1), (e.type2, e.val2) })
            .Where(r => r.Item1 == HeroKind).Select(r => r.Item2).ToList();
        var gradeHeroes = d.propHeroes.Select((h, i) => (h, i)).Where(x => x.h.unlock_type == 3).Select(x => x.i);
        // Checked in both directions: each hero with unlock type 3 is granted somewhere, and no
        // reward points outside the roster.
        Assert.All(gradeHeroes, i => Assert.Contains(i, granted));
        Assert.All(granted, i => Assert.InRange(i, 0, d.propHeroes.Count - 1));
    }

    [Fact]
    public void The_task_table_follows_the_task_indices()
    {
        var tasks = Load(0).data.tasks;

        Assert.True(tasks.Count >= GameData.TaskCnt_Min);
        Assert.Contains(tasks, t => t.type == 0);
        Assert.Contains(tasks, t => t.type != 0);
        Assert.All(tasks, t => Assert.True(t.val > 0 && t.rwdVal > 0));
        Assert.All(tasks, t => Assert.True(t.group == (int)ETaskGroup.Normal || t.group == (int)ETaskGroup.Lv));

        // progress of a range is shared, so its targets must climb or later rows complete with the first
        AssertRange((int)ETaskIndex.Skin_Got_S, (int)ETaskIndex.Skin_Got_E, ETaskGroup.Normal);
        AssertRange((int)ETaskIndex.Lv_Star_S, (int)ETaskIndex.Lv_Star_E, ETaskGroup.Lv);
        Assert.True(tasks[(int)ETaskIndex.Skin_Got_E].val <= GameData.GetDataCnt_PropHero(), "more heroes asked for than exist");
        Assert.True(tasks[(int)ETaskIndex.Skin_Got_S].val > 1, "hero 0 alone would complete it at the first start");

        // Checks a range with both ends included. Targets 2, 4, 6 pass, while 2, 4, 4 fail because
        // two rows would complete together. The first row has no predecessor inside the range and
        // is not compared.
        void AssertRange(int first, int last, ETaskGroup group)
        {
            for (int i = first; i <= last; i++)
            {
                Assert.Equal((int)group, tasks[i].group);
                Assert.True(tasks[i].type != 0, $"task {i}: a shared count cannot be daily");
                if (i > first) Assert.True(tasks[i].val > tasks[i - 1].val, $"task {i}: target does not climb");
            }
        }
    }

    [Fact]
    public void Every_buff_type_has_levels_from_one()
    {
        var buffs = Load(0).data.buffs;

        Assert.Single(buffs, b => b.type == 0);
        for (int type = 1; type <= 4; type++)
        {
            var levels = buffs.Where(b => b.type == type).Select(b => b.lv).Order().ToList();
            Assert.True(levels.Count >= 3, $"type {type} has {levels.Count} levels");
            // Equality with 1 to n rules out gaps and duplicates at once: levels 1, 2, 2 fail
            // against 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, levels.Count), levels);
            var vals = buffs.Where(b => b.type == type).OrderBy(b => b.lv).Select(b => b.val).ToList();
            // The values are listed in level order, so matching their sorted copy means that a
            // higher level is never weaker. Equal neighbours pass: 10, 10, 20 is accepted.
            Assert.Equal(vals.Order(), vals);
            Assert.All(vals, v => Assert.True(v > 0));
        }
    }
}
