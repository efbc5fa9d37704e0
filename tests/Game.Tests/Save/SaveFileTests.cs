/*
 * Pins down the save files: their bytes, the order they are written in, and how loading copes with
 * damaged or unusual input. Files are checked with the framework's NRBF decoder or against
 * hand-built bytes, so a mistake shared by the game's writer and reader cannot hide. Most tests
 * follow one path: fill the static stores, save, Reset to drop the memory, then Load from disk.
 * SaveEnv supplies the folder, the fixed clock and the lists of writes and errors they inspect.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Teskal.Tests.Save;

[Collection("GameState")]
public class SaveFileTests : IDisposable
{
    readonly SaveEnv env = new();
    public void Dispose() => env.Dispose();

    static readonly string[] AllFiles = { "base.sav", "role.sav", "lv.sav", "task.sav" };

    [Fact]
    public void First_start_writes_the_four_fresh_files_in_order()
    {
        GameSave.Load();

        // Five writes for four files: task.sav is written before base.sav and again after it.
        Assert.Equal(new[] { "task.sav", "base.sav", "task.sav", "role.sav", "lv.sav" }, env.Writes);
        Assert.Empty(env.Errors);
        Assert.False(File.Exists(env.PathOf("task.sav.tmp")));

        var b = env.Decode("base.sav");
        Assert.Equal("Teskal.GameSave_Base+Data", b.TypeName.FullName);
        // The install date is the SaveEnv clock packed as year, month, day: 2024 * 10000 + 3 * 100
        // + 7 = 20240307.
        Assert.Equal((0, 20240307, 0, 0, 0, 0), (b.GetInt32("vers"), b.GetInt32("installDate"), b.GetInt32("exp"),
            b.GetInt32("signDate"), b.GetInt32("signTimes"), b.GetInt32("teachStep")));
        Assert.Equal(new[] { 100, 2, 2, 2 }, SaveEnv.Ints(b.GetClassRecord("moneys")!));
        Assert.Empty(SaveEnv.Ints(b.GetClassRecord("expRwds_free")!));
        Assert.Empty(SaveEnv.Ints(b.GetClassRecord("expRwds_ad")!));

        var r = env.Decode("role.sav");
        Assert.Equal(0, r.GetInt32("roleIdx"));
        var roles = r.GetClassRecord("roles")!;
        Assert.Equal(1, roles.GetInt32("_size"));
        // The list's backing array may be longer than its _size, so only slot 0 is known to hold a
        // hero here.
        var hero0 = (ClassRecord)((SZArrayRecord<SerializationRecord>)roles.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal((1, 0, 0, 0), (hero0.GetInt32("lv"), hero0.GetInt32("trialUsed"), hero0.GetInt32("trialTimes"), hero0.GetInt32("strengthenTimes")));

        var l = env.Decode("lv.sav");
        Assert.Empty(SaveEnv.Ints(l.GetClassRecord("starFlags")!));
        Assert.Empty(SaveEnv.Ints(l.GetClassRecord("buffStages")!));

        var t = env.Decode("task.sav");
        Assert.Equal(20240307, t.GetInt32("progDate"));
        // One entry for each of tasks 0-8, the Normal list in SaveEnv's tables; the Lv tasks from
        // 9 on have no stored progress.
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 1, 1, 1 }, SaveEnv.Ints(t.GetClassRecord("progs")!));
    }

    [Fact]
    public void Written_records_decode_to_the_same_values_in_the_standard_record_layout()
    {
        GameSave_Base.Init();
        GameSave_Base.data.exp = 1234;
        GameSave_Base.data.expRwds_free.AddRange(new[] { 1, 0, 1 });
        // A negative amount checks that the sign survives the round trip.
        GameSave_Base.data.moneys.Add(-7);
        GameSave_Role.data = new GameSave_Role.Data { roleIdx = 2 };
        // Each field gets its own formula so that swapped fields would show: hero 1 is lv 10,
        // trialUsed 1, trialTimes 2, strengthenTimes 6.
        for (int i = 0; i < 3; i++)
            GameSave_Role.data.roles.Add(new GameSave_Role.RoleData { lv = i * 10, trialUsed = i, trialTimes = i + 1, strengthenTimes = 7 - i });
        GameSave_Base.Save();
        GameSave_Role.Save();

        using (var fs = File.OpenRead(env.PathOf("base.sav")))
        {
            var root = (ClassRecord)NrbfDecoder.Decode(fs, out var map);
            // Member order is part of the layout, so the names are compared as a sequence.
            Assert.Equal(new[] { "vers", "installDate", "moneys", "exp", "expRwds_free", "expRwds_ad", "signDate", "signTimes", "teachStep" },
                root.MemberNames);
            Assert.Equal(1234, root.GetInt32("exp"));
            Assert.Equal(new[] { 100, 2, 2, 2, -7 }, SaveEnv.Ints(root.GetClassRecord("moneys")!));
            Assert.Equal(new[] { 1, 0, 1 }, SaveEnv.Ints(root.GetClassRecord("expRwds_free")!));
            // The first list carries the metadata, the others refer to it; arrays are primitive Int32 arrays.
            Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
            Assert.Equal(new[] { SerializationRecordType.SystemClassWithMembersAndTypes, SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithId },
                new[] { "moneys", "expRwds_free", "expRwds_ad" }.Select(m => root.GetClassRecord(m)!.RecordType));
            Assert.All(new[] { "moneys", "expRwds_free", "expRwds_ad" },
                m => Assert.Equal(SerializationRecordType.ArraySinglePrimitive, root.GetClassRecord(m)!.GetArrayRecord("_items")!.RecordType));
            Assert.Equal(7, map.Count(kv => kv.Value.RecordType != SerializationRecordType.BinaryLibrary)); // root, three lists, three arrays
        }

        using (var fs = File.OpenRead(env.PathOf("role.sav")))
        {
            var root = (ClassRecord)NrbfDecoder.Decode(fs);
            Assert.Equal(2, root.GetInt32("roleIdx"));
            var list = root.GetClassRecord("roles")!;
            var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
            Assert.Equal(3, list.GetInt32("_size"));
            // The array may carry spare capacity beyond the three heroes; the loop further down
            // requires any such slot to be null.
            Assert.True(items.Length >= 3);
            var slots = items.GetArray();
            for (int i = 0; i < 3; i++)
            {
                var e = (ClassRecord)slots[i]!;
                Assert.Equal("Teskal.GameSave_Role+RoleData", e.TypeName.FullName);
                Assert.Equal((i * 10, i, i + 1, 7 - i), (e.GetInt32("lv"), e.GetInt32("trialUsed"), e.GetInt32("trialTimes"), e.GetInt32("strengthenTimes")));
            }
            for (int i = 3; i < slots.Length; i++) Assert.Null(slots[i]);
            Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
            // Heroes are class instances, so their array is a BinaryArray record, unlike the
            // primitive arrays of the int lists.
            Assert.Equal(SerializationRecordType.BinaryArray, items.RecordType);
            Assert.Equal(new[] { SerializationRecordType.ClassWithMembersAndTypes, SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithId },
                slots.Take(3).Select(e => e!.RecordType));
        }

        // And our own reader gets back what was written.
        GameSave.Reset();
        // Only these two stores were saved, so only they are loaded; after the Reset their values
        // can come from nowhere but the disk.
        GameSave_Base.Load();
        GameSave_Role.Load();
        Assert.Equal(new[] { 100, 2, 2, 2, -7 }, GameSave_Base.data.moneys);
        Assert.Equal(new[] { 0, 10, 20 }, GameSave_Role.data.roles.Select(r => r.lv));
        Assert.Equal(new[] { 7, 6, 5 }, GameSave_Role.data.roles.Select(r => r.strengthenTimes));
        Assert.Empty(env.Errors);
    }

    /// <summary>
    /// Empty is zero bytes, Truncated the first half of the real file, WrongClass a valid file of
    /// another store, and Garbage plain text.
    /// </summary>
    public enum Damage { Empty, Truncated, WrongClass, Garbage }

    public static TheoryData<string, Damage> Damaged => new()
    {
        { "base.sav", Damage.Empty },
        { "base.sav", Damage.Truncated },
        { "lv.sav", Damage.WrongClass },
        { "role.sav", Damage.Truncated },
        { "task.sav", Damage.Garbage },
        { "role.sav", Damage.WrongClass },
    };

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_is_kept_as_bad_and_replaced_by_a_fresh_record_while_the_others_load(string file, Damage damage)
    {
        GameSave.Load();
        // Moves every store away from its fresh values, so the checks below can tell a loaded
        // record from a replaced one: gold becomes 100 + 400 = 500.
        GameSave_Base.AddMoney(EMoney.Gold, 400);
        GameSave_Role.SetUnlock(2);
        GameSave_Lv.AddStarFlag(1, 5);
        GameSave_Task.AddProg(0, 4);
        GameSave.Save();

        var path = env.PathOf(file);
        // For WrongClass lv.sav receives task.sav's bytes and the other files receive lv.sav's.
        // Such a file decodes without trouble and can only be refused by its root type.
        byte[] bad = damage switch
        {
            Damage.Empty => Array.Empty<byte>(),
            Damage.Truncated => File.ReadAllBytes(path)[..(File.ReadAllBytes(path).Length / 2)],
            Damage.WrongClass => File.ReadAllBytes(env.PathOf(file == "lv.sav" ? "task.sav" : "lv.sav")),
            _ => Encoding.UTF8.GetBytes("not a save file at all"),
        };
        File.WriteAllBytes(path, bad);
        GameSave.Reset();
        env.Errors.Clear();

        GameSave.Load();

        var error = Assert.Single(env.Errors);
        Assert.StartsWith("load record [" + file + "] fail: ", error);
        Assert.Equal(bad, File.ReadAllBytes(path + ".bad"));
        Assert.NotEqual(bad, File.ReadAllBytes(path));
        // The root type name is mapped back to a file name, which shows that the replacement has
        // the class belonging to this file.
        Assert.Equal(file, env.Decode(file).TypeName.FullName switch
        {
            "Teskal.GameSave_Base+Data" => "base.sav",
            "Teskal.GameSave_Role+Data" => "role.sav",
            "Teskal.GameSave_Lv+Data" => "lv.sav",
            _ => "task.sav",
        });
        foreach (var other in AllFiles.Where(f => f != file)) Assert.False(File.Exists(env.PathOf(other) + ".bad"));

        // The damaged store shows its fresh value and the other three show what was saved. Hero 0
        // is unlocked either way, as a fresh role record already holds it.
        Assert.Equal(file == "base.sav" ? 100 : 500, GameSave_Base.GetMoney(EMoney.Gold));
        Assert.Equal(file != "role.sav", GameSave_Role.IsUnlocked(2));
        Assert.True(GameSave_Role.IsUnlocked(0));
        Assert.Equal(file == "lv.sav" ? 0 : 5, GameSave_Lv.GetStarFlag(1));
        Assert.Equal(file == "task.sav" ? 0 : 4, GameSave_Task.GetProg(0));

        // The rewritten file loads cleanly next time.
        GameSave.Reset();
        // The error from the damaged load is cleared first, so anything found afterwards comes
        // from the rewritten file.
        env.Errors.Clear();
        GameSave.Load();
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void A_fresh_level_record_is_written_byte_for_byte_in_the_standard_layout()
    {
        GameSave_Lv.Init();
        GameSave_Lv.Save();

        // The expected stream is spelled out record by record. The byte casts matter: without one,
        // BinaryWriter would emit a four-byte int and shift everything after it.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            // Stream header: record type 0, root id 1, header id -1, version 1.0. That is 1 + 4 *
            // 4 = 17 bytes.
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            // Record 12 declares the library as id 2, which the root class refers to after its
            // member types.
            w.Write((byte)12); w.Write(2); w.Write("Teskal, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
            // Record 5 opens the root class as object 1 with three members; their names, types and
            // values follow in that order.
            w.Write((byte)5); w.Write(1); w.Write("Teskal.GameSave_Lv+Data"); w.Write(3);
            w.Write("vers"); w.Write("starFlags"); w.Write("buffStages");
            // Member kinds: one primitive and two system classes. The next line adds the details,
            // 8 for Int32 and then the two class names.
            w.Write((byte)0); w.Write((byte)3); w.Write((byte)3);
            w.Write((byte)8); w.Write(IntList); w.Write(IntList);
            w.Write(2);
            // The values: vers is 0, and each 9 is a reference to a list defined later, objects 3
            // and 4.
            w.Write(0); w.Write((byte)9); w.Write(3); w.Write((byte)9); w.Write(4);
            // Record 4 defines the first list with full metadata. The second list below is record
            // 1, which gives only its own id 4 and borrows the metadata of object 3.
            w.Write((byte)4); w.Write(3); w.Write(IntList); w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)7); w.Write((byte)0); w.Write((byte)0);
            w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)9); w.Write(5); w.Write(0); w.Write(0);
            w.Write((byte)1); w.Write(4); w.Write(3);
            w.Write((byte)9); w.Write(6); w.Write(0); w.Write(0);
            // Record 15 is a primitive array: id, length 0, element type Int32. With no elements,
            // nothing follows before record 11 ends the stream.
            w.Write((byte)15); w.Write(5); w.Write(0); w.Write((byte)8);
            w.Write((byte)15); w.Write(6); w.Write(0); w.Write((byte)8);
            w.Write((byte)11);
        }
        Assert.Equal(ms.ToArray(), File.ReadAllBytes(env.PathOf("lv.sav")));
    }

    /// <summary>
    /// Part of the bytes compared and of the hand-built input, so it must match the writer's type
    /// name to the character.
    /// </summary>
    const string IntList = "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    [Fact]
    public void A_record_of_another_version_loads_and_is_held_at_version_0()
    {
        GameSave_Lv.Init();
        GameSave_Lv.data.vers = 7;
        GameSave_Lv.data.starFlags.Add(3);
        GameSave_Lv.Save();
        GameSave_Lv.Reset();

        GameSave_Lv.Load();

        // Loading sets the version back to 0 but keeps the contents, and treats the difference as
        // no error.
        Assert.Equal(0, GameSave_Lv.data.vers);
        Assert.Equal(new[] { 3 }, GameSave_Lv.data.starFlags);
        Assert.Empty(env.Errors);
    }

    [Fact]
    public void Lists_sharing_one_array_with_spare_slots_and_unordered_ids_read_as_independent_lists()
    {
        // The root refers to lists 9 and 4, both of which point at array 6: four slots, none valid.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)12); w.Write(2); w.Write("Teskal, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");
            w.Write((byte)5); w.Write(1); w.Write("Teskal.GameSave_Lv+Data"); w.Write(3);
            w.Write("vers"); w.Write("starFlags"); w.Write("buffStages");
            w.Write((byte)0); w.Write((byte)3); w.Write((byte)3);
            w.Write((byte)8); w.Write(IntList); w.Write(IntList);
            w.Write(2);
            w.Write(0);
            // The root names list 9 before list 4, and both before they are defined, so the reader
            // cannot rely on ids rising or on objects coming first.
            w.Write((byte)9); w.Write(9);
            w.Write((byte)9); w.Write(4);
            w.Write((byte)4); w.Write(9); w.Write(IntList); w.Write(3);
            w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)7); w.Write((byte)0); w.Write((byte)0);
            w.Write((byte)8); w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)9); w.Write(6); w.Write(0); w.Write(0);
            w.Write((byte)1); w.Write(4); w.Write(9);
            w.Write((byte)9); w.Write(6); w.Write(0); w.Write(3);
            // The shared array is written once with length 4, while both lists state a _size of 0;
            // its four zeros must not be read as entries.
            w.Write((byte)15); w.Write(6); w.Write(4); w.Write((byte)8);
            w.Write(0); w.Write(0); w.Write(0); w.Write(0);
            w.Write((byte)11);
        }
        // SaveEnv does not create its folder, and nothing has been saved yet in this test.
        Directory.CreateDirectory(env.Dir);
        File.WriteAllBytes(env.PathOf("lv.sav"), ms.ToArray());

        GameSave_Lv.Load();

        Assert.Empty(env.Errors);
        Assert.Equal(0, GameSave_Lv.GetPassedCnt());
        // Growing starFlags must leave buffStages empty; had the reader handed both lists the same
        // storage, the entry could appear in each.
        GameSave_Lv.AddStarFlag(0, 1);
        Assert.Equal(1, GameSave_Lv.GetPassedCnt());
        Assert.Empty(GameSave_Lv.data.buffStages);
        Assert.Equal(0, GameSave_Lv.GetBuffStage(0));
    }

    [Fact]
    public void A_failed_write_leaves_the_previous_file_whole_and_the_next_write_stores_the_values()
    {
        GameSave.Load();
        var before = File.ReadAllBytes(env.PathOf("base.sav"));
        // Changes only the record in memory: 100 + 23 = 123. The file must still equal the bytes
        // read before it.
        GameSave_Base.AddMoney(EMoney.Gold, 23);
        Directory.CreateDirectory(env.PathOf("base.sav.tmp")); // the temporary file cannot be created

        GameSave_Base.Save();

        // The failure is logged rather than thrown, and the new amount stays in memory for a later
        // save.
        Assert.StartsWith("save record [base.sav] fail: ", Assert.Single(env.Errors));
        Assert.Equal(before, File.ReadAllBytes(env.PathOf("base.sav")));
        Assert.Equal(123, GameSave_Base.GetMoney(EMoney.Gold));

        Directory.Delete(env.PathOf("base.sav.tmp"));
        GameSave_Base.Save();
        // Dropping the record first proves that the 123 read back came from the second write.
        GameSave_Base.Reset();
        GameSave_Base.Load();
        Assert.Equal(123, GameSave_Base.GetMoney(EMoney.Gold));
    }

    [Fact]
    public void The_data_folder_is_created_on_the_first_write()
    {
        // Two missing levels, so the first write has to create the parent folder as well.
        DataFolder.Path = Path.Combine(env.Dir, "deeper", "still");

        GameSave.Load();

        foreach (var f in AllFiles) Assert.True(File.Exists(Path.Combine(DataFolder.Path, f)), f);
    }
}
