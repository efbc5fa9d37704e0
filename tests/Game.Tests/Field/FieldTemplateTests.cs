/*
 * Covers the way from the field document to props standing in the world. FieldDoc.Parse reads the
 * JSON, FieldTemplates.Register turns its entries into templates under "breaks/", and Place builds
 * one, with optional hit points and loot of its own. Faults in the content are reported through
 * Log and do not throw, so most tests collect the logged errors and compare them with what was
 * registered.
 */
using System.Numerics;
using Teskal.Engine;

namespace Teskal.Tests.Field;

// The shipped content/templates/field.json, broken entries and documents, and placing props.
[Collection("GameState")]
public class FieldTemplateTests
{
    /// <summary>
    /// The list is returned while still empty and fills as errors are logged. The log's switches
    /// are static, so each caller must dispose the field and call Log.Reset in a finally.
    /// </summary>
    static (Field f, List<string> errors) Shipped()
    {
        var f = new Field(content: Data.Docs.ShippedContent());
        var errors = new List<string>();
        Log.debug = true;
        Log.Written += (level, m) => { if (level == "Error") errors.Add(m); };
        return (f, errors);
    }

    [Fact]
    public void Every_shipped_prop_builds_whole_on_its_layer_with_loot_that_exists()
    {
        var (f, errors) = Shipped();
        using (f)
        try
        {
            Assert.True(FieldTemplates.Register(f.w));
            Assert.Empty(errors);
            // The order counts too: props are listed as they stand in the document.
            Assert.Equal(new[] { "breaks/crate", "breaks/crate_gold", "breaks/crate_med", "breaks/barrier", "breaks/block" }, FieldTemplates.Breakables);
            int i = 0;
            foreach (var path in FieldTemplates.Breakables)
            {
                GameObject? go = null;
                // Five units between props keep their colliders apart.
                f.w.Build(() => go = FieldTemplates.Place(f.w, path, new Vector3(i++ * 5, 0, 0), yaw: 30));
                var b = go!.GetComponent<Break_Box>()!;
                Assert.True(b.hp > 0, path);
                Assert.True(b.ndBox_normal!.activeSelf && !b.ndBox_break!.activeSelf, path);
                Assert.True(b.aniHurtShow!.HasState(0, Break_Box.HurtState), path);
                var col = b.ndBox_normal.GetComponent<BoxCollider>()!;
                // The object that carries the collider is the one a bullet meets, so it must lead
                // back to the prop that takes the damage.
                Assert.Same(b, col.gameObject.GetComponent<BreakEvt_Coll>()!.host);
                Assert.Contains(Layers.LayerToName(col.gameObject.layer), new[] { "Wooden", "Building" });
                Assert.NotNull(b.audio_break);
                Assert.NotEmpty(b.loots!);
                Assert.All(b.loots!, row => Assert.True(row!.IsValid() && row.obj!.path.StartsWith("loots/"), path));
            }
            // A second of play brings out errors that appear only once the props have run some
            // frames.
            f.Run(1f);
            Assert.Empty(errors);
        }
        finally { Log.Reset(); }
    }

    [Fact]
    public void Enemy_loot_rows_of_the_combat_document_find_the_coins_and_blood_boxes()
    {
        var (f, errors) = Shipped();
        using (f)
        try
        {
            // Field's constructor has already registered the loot, so the enemy's rows can be
            // resolved without the breakables.
            Assert.True(CombatTemplates.Register(f.w));
            Role_Enemy? e = null;
            f.w.Build(() => e = f.w.Instantiate(f.w.Templates.Find("enemies/heavy"))!.GetComponent<Role_Enemy>());
            foreach (var row in e!.loots!) f.w.Build(() => Assert.NotNull(f.w.Instantiate(row!.obj)!.GetComponent<Loot>()));
            Assert.DoesNotContain(errors, m => m.Contains("loot"));
        }
        finally { Log.Reset(); }
    }

    /// <summary>
    /// Each row is one JSON entry and a part of its message. A slash in a name counts as no name,
    /// because names become template paths; size needs three numbers, none as large as 900.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { """{ "name": "", "hp": 50 }""", "no name" },
        { """{ "name": "a/b", "hp": 50 }""", "no name" },
        { """{ "name": "glass", "layer": "Glass" }""", "layer must be" },
        { """{ "name": "barrel", "look": "barrel" }""", "unknown look \"barrel\"" },
        { """{ "name": "flat", "size": [1, 1] }""", "size must be" },
        { """{ "name": "huge", "size": [1, 1, 900] }""", "size must be" },
        { """{ "name": "weak", "hp": 0 }""", "hp must be above 0" },
        { """{ "name": "never", "destroyAfterBreak": -1 }""", "destroyAfterBreak" },
        { "null", "empty entry" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_skipped_with_a_message_naming_it_and_the_rest_registers(string entry, string reason)
    {
        var (f, errors) = Shipped();
        using (f)
        try
        {
            // The bad entry stands before a good one, so "good" being registered shows that the
            // loop went on after the skip.
            var doc = FieldDoc.Parse("""{ "breakables": [ """ + entry + """, { "name": "good" } ] }""", out var why);
            Assert.NotNull(doc);
            FieldTemplates.Register(f.w.Templates, doc!);
            Assert.Equal(new[] { "breaks/good" }, FieldTemplates.Breakables);
            // One bad entry gives exactly one message.
            var msg = Assert.Single(errors);
            Assert.Contains("field template entry skipped", msg);
            Assert.Contains(reason, msg);
        }
        finally { Log.Reset(); }
    }

    [Fact]
    public void A_broken_document_is_reported_with_its_line_and_the_loot_still_registers()
    {
        Assert.Null(FieldDoc.Parse("{ \"breakables\": [ { \"name\": \"x\", } \n ,, ] }", out var why));
        Assert.Contains("line 2", why);
        var dir = Path.Combine(Path.GetTempPath(), "teskal-field-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        try
        {
            // The first pass has a broken file, the second none at all. The order matters, as the
            // second deletes what the first wrote.
            foreach (var text in new[] { "{ \"breakables\": [ oops ] }", null })
            {
                if (text != null) File.WriteAllText(Path.Combine(dir, "templates", "field.json"), text);
                else File.Delete(Path.Combine(dir, "templates", "field.json"));
                using var f = new Field(content: dir);
                Assert.False(FieldTemplates.Register(f.w));
                // The loot is registered in code by Field's constructor, so it does not hang on
                // the document.
                Assert.True(f.w.Templates.Contains(FieldTemplates.Gold) && f.w.Templates.Contains(FieldTemplates.BloodBox));
                Assert.Empty(FieldTemplates.Breakables);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_placed_prop_takes_its_own_hit_points_and_loot_and_an_unknown_path_places_nothing()
    {
        var (f, errors) = Shipped();
        using (f)
        try
        {
            FieldTemplates.Register(f.w);
            GameObject? go = null, none = null;
            // Three certain blood boxes, so the count at the end can only come from these rows and
            // not from the crate's own.
            var rows = new LootDef?[] { new() { obj = FieldTemplates.BloodBox, rate = 100, cnt_min = 3, cnt_max = 3 } };
            f.w.Build(() =>
            {
                go = FieldTemplates.Place(f.w, "breaks/crate", new Vector3(1, 0, 2), yaw: 90, hp: 35, loots: rows);
                none = FieldTemplates.Place(f.w, "breaks/nothing", Vector3.Zero);
            });
            Assert.Null(none);
            // An unknown path gives null and a logged error that names it, not an exception.
            Assert.Contains(errors, m => m.Contains("breaks/nothing"));
            var b = go!.GetComponent<Break>()!;
            Assert.Equal(35, b.hp);
            Assert.Equal(new Vector3(1, 0, 2), go.transform.position);
            // 35 is exactly the hit points given to Place; had the template's own been kept, this
            // hit might not break the crate.
            b.Hurt(35);
            f.Step();
            Assert.Equal(3, f.Live<Loot_BloodBox>().Count());
        }
        finally { Log.Reset(); }
    }
}
