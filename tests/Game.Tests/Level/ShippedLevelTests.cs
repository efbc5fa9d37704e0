using Teskal.Engine;

namespace Teskal.Tests.Level;

// The levels, buff stages and teaching match the game ships with.
[Collection("GameState")]
public class ShippedLevelTests
{
    /// <summary>A world on the shipped content with the tables and the combat's templates; the level files read.</summary>
    internal static World LoadShipped()
    {
        GameReset.All();
        var w = new World(contentRoot: Data.Docs.ShippedContent());
        w.Log.Echo = false;
        GameData.Init(w.Content, 1);
        Assert.True(CombatTemplates.Register(w));
        LevelCatalog.Ensure(w);
        return w;
    }

    [Fact]
    public void Every_shipped_level_stage_and_the_teaching_match_read_and_check_clean()
    {
        try
        {
            LoadShipped();
            Assert.Empty(LevelCatalog.problems);
            Assert.True(LevelCatalog.GetLevelCnt() >= 20);
            Assert.Equal(GameSave_Lv.Stage_Max + 1, LevelCatalog.GetStageCnt());
            Assert.True(LevelCatalog.IsOffered(EGameMode.Teach, 0));
            var kindsSeen = new List<HashSet<string>>();
            for (int i = 0; i < LevelCatalog.GetLevelCnt(); i++)
            {
                var e = LevelCatalog.GetEntry(EGameMode.Lv, i)!;
                Assert.True(e.Offered, e.file);
                Assert.Empty(e.warnings);
                var doc = e.doc!;
                Assert.InRange(doc.rounds.Count, 3, 5);
                // Replays differ: most rounds have more than one layout.
                Assert.True(doc.rounds.Count(r => r.layouts.Count > 1) >= doc.rounds.Count - 1, e.file);
                Assert.All(doc.rounds, r => Assert.All(r.layouts, l => Assert.NotEmpty(l.breakables)));
                kindsSeen.Add(doc.rounds.SelectMany(r => r.layouts).SelectMany(l => l.enemies).Select(x => x.template).ToHashSet());
            }
            // The kinds come in one by one and every one is met by the last level.
            Assert.Equal(new[] { "enemies/shooter" }, kindsSeen[0]);
            Assert.Equal(5, kindsSeen[^1].Count);
            for (int i = 1; i < kindsSeen.Count; i++) Assert.True(kindsSeen[i].Count >= kindsSeen[i - 1].Count - 1, "level " + (i + 1));
        }
        finally { GameReset.All(); }
    }

    /// <summary>The shipped level files, counted as the catalogue counts them.</summary>

    /// <summary>
    /// The hero's level index the hero AI plays a shipped level with: the first ten with a fresh hero, the later
    /// ones with the hero levelled as a player who reached them would have it (one level per level past the tenth).
    /// </summary>
    public static int HeroLvFor(EGameMode mode, int lv) => mode == EGameMode.Lv && lv >= 10 ? lv - 9 : 0;

    public static TheoryData<EGameMode, int> Matches()
    {
        var d = new TheoryData<EGameMode, int>();
        // Every level file shipped, counted by name as the command line counts them.
        int levels = LevelCatalog.CountSlots(ContentStore.Locate(), EGameMode.Lv) ?? 10;
        for (int i = 0; i < levels; i++) d.Add(EGameMode.Lv, i);
        for (int i = 0; i < 4; i++) d.Add(EGameMode.Buff, i);
        d.Add(EGameMode.Teach, 0);
        return d;
    }

    // The hero AI with the first hero, levelled for the later levels, as --autoplay --seed 1 plays it.
    [Theory]
    [MemberData(nameof(Matches))]
    public void Every_shipped_match_is_won_by_the_hero_ai_with_the_first_hero(EGameMode mode, int lv)
    {
        using var m = new ShippedMatch(mode, lv, seed: 1, heroLv: HeroLvFor(mode, lv));
        Assert.True(m.built, string.Join("\n", LevelCatalog.problems));
        var o = m.Play(maxSeconds: 900);
        Assert.True(o.won, $"{mode} {lv + 1}: {o}");
        Assert.Equal(m.ctrl.GetRoundCnt() - 1, o.round);
        if (mode == EGameMode.Lv && lv == 0) Assert.Equal(0, o.revivals);
        if (mode == EGameMode.Buff) Assert.Equal(m.ctrl.GetRoundCnt(), m.buffsChosen);
    }
}
