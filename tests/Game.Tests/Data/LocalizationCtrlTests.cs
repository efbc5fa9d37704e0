/*
 * Checks the two components that put the chosen language on screen: LocalizationCtrl fills a Text
 * from its key, and LocalizationCtrl2 shows one object per language. The constructor loads two
 * entries straight into the static GameData, and Dispose clears them.
 */
using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal.Tests.Data;

[Collection("GameState")]
public class LocalizationCtrlTests : IDisposable
{
    readonly World _world = new(new ManualClock(), contentRoot: null);

    public LocalizationCtrlTests()
    {
        GameData.Reset();
        GameData.AddLocalization("title = Hello\nlv = Level xx");
    }

    public void Dispose() => GameData.Reset();

    /// <summary>
    /// The key can be set only after AddComponent has returned, so the whole label is put together
    /// inside one Build call. Callers read the text right afterwards, without a step.
    /// </summary>
    Text Label(string key, string designed)
    {
        Text? label = null;
        _world.Build(() =>
        {
            var rt = RectTransform.Create(_world, "label", null);
            label = rt.gameObject.AddComponent<Text>();
            label.text = designed;
            rt.gameObject.AddComponent<LocalizationCtrl>().key = key;
        });
        return label!;
    }

    [Theory]
    [InlineData("title", "designed", "Hello")]
    [InlineData("", "designed", "designed")]
    [InlineData("absent", "designed", "")]
    public void A_label_takes_its_keyed_text_on_creation(string key, string designed, string shown) =>
        Assert.Equal(shown, Label(key, designed).text);

    [Fact]
    public void The_base_text_of_a_number_sentence_comes_from_the_key_when_there_is_one()
    {
        var keyed = Label("lv", "x");
        // Overwrites the shown text as a running game would, so "Level xx" can then come only from
        // the key.
        keyed.text = "Level 3";
        Assert.Equal("Level xx", LocalizationCtrl.BaseText(keyed));
        var plain = Label("", "Wave xx");
        Assert.Equal("Wave xx", LocalizationCtrl.BaseText(plain));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Only_the_object_of_the_current_language_is_shown(int languageType, int shown)
    {
        GameData.InitLanguage(languageType);
        var cn = new GameObject(_world, "cn");
        var en = new GameObject(_world, "en");
        // Starts with cn shown and en hidden, so language 1 has to switch both objects. Type 2
        // falls back to index 0.
        en.SetActive(false);
        var ctrl = new GameObject(_world, "switch").AddComponent<LocalizationCtrl2>();
        ctrl.ndLanguages = new GameObject?[] { cn, en, null }; // a missing entry is skipped
        _world.Step(1f / 60f);

        Assert.Equal(shown == 0, cn.activeSelf);
        Assert.Equal(shown == 1, en.activeSelf);
    }
}
