/*
 * Feeds each store hundreds of damaged versions of its own save file and requires Load to return
 * without throwing and leave a record whose lists are usable. The test saves good files once, then
 * Variants derives cuts, bit flips and random bytes from them, and each store's own check looks at
 * the result.
 */
namespace Teskal.Tests.Save;

[Collection("GameState")]
public class SaveFuzzTests : IDisposable
{
    readonly SaveEnv env = new(quiet: true);
    public void Dispose() => env.Dispose();

    [Fact]
    public void Damaged_files_never_throw_and_always_leave_a_usable_record()
    {
        GameSave.Load();
        GameSave_Role.SetUnlock(2);
        GameSave_Base.SetExpRwdGot_Ad(3);
        GameSave_Lv.AddStarFlag(2, 7);
        GameSave.Save();
        var stores = new (string File, Action Load, Action Check)[]
        {
            ("base.sav", GameSave_Base.Load, () => Assert.True(GameSave_Base.data.moneys != null && GameSave_Base.data.expRwds_ad != null && GameSave_Base.data.expRwds_free != null)),
            ("role.sav", GameSave_Role.Load, () => Assert.DoesNotContain(null, GameSave_Role.data.roles)),
            ("lv.sav", GameSave_Lv.Load, () => Assert.True(GameSave_Lv.data.starFlags != null && GameSave_Lv.data.buffStages != null)),
            ("task.sav", GameSave_Task.Load, () => Assert.NotNull(GameSave_Task.data.progs)),
        };
        // The fixed seed repeats the same damage on every run. All stores draw from this one
        // generator in turn, so reordering them changes the later variants.
        var rng = new Random(1234);
        foreach (var (file, load, check) in stores)
        {
            // Read before the loop starts overwriting the file, so every variant derives from the
            // good bytes.
            var good = File.ReadAllBytes(env.PathOf(file));
            foreach (var bytes in Variants(good, rng))
            {
                File.WriteAllBytes(env.PathOf(file), bytes);
                load();
                check();
                // Holds even when a flipped bit lands in the stored version.
                Assert.Equal(0, StoreVers(file));
            }
        }
    }

    static int StoreVers(string file) => file switch
    {
        "base.sav" => GameSave_Base.data.vers,
        "role.sav" => GameSave_Role.data.vers,
        "lv.sav" => GameSave_Lv.data.vers,
        _ => GameSave_Task.data.vers,
    };

    static IEnumerable<byte[]> Variants(byte[] good, Random rng)
    {
        // Every cut inside the header and the root's metadata, then cuts spread over the rest.
        for (int n = 0; n < good.Length; n += n < 64 ? 1 : 5) yield return good[..n];
        // Flips one to four bits in a copy. Two flips can hit the same bit and cancel out, so a
        // variant may still be valid and no error is expected of it.
        for (int i = 0; i < 300; i++)
        {
            var b = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            for (int f = 0; f < flips; f++) b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
            yield return b;
        }
        for (int i = 0; i < 80; i++)
        {
            var b = new byte[rng.Next(1, 300)];
            rng.NextBytes(b);
            if (i % 2 == 0 && b.Length > 17) good.AsSpan(0, 17).CopyTo(b); // a valid header, garbage after
            yield return b;
        }
    }
}
