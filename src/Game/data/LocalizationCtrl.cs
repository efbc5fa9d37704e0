using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>Binds the label on its own object to a localization key; a label without a key keeps its text.</summary>
public sealed class LocalizationCtrl : Component
{
    public string key = "";
    public Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text != null && !string.IsNullOrEmpty(key)) text.text = GameData.GetLocalization(key);
    }

    /// <summary>The sentence a label with a number starts from: its key's text when keyed, else what the label shows.</summary>
    public static string BaseText(Text label)
    {
        var ctrl = label.GetComponent<LocalizationCtrl>();
        return ctrl != null && !string.IsNullOrEmpty(ctrl.key) ? GameData.GetLocalization(ctrl.key) : label.text;
    }
}

/// <summary>Shows the one object of a per-language set that belongs to the current language.</summary>
public sealed class LocalizationCtrl2 : Component
{
    public GameObject?[] ndLanguages = Array.Empty<GameObject?>();

    protected override void Start()
    {
        int idx = GameData.GetLocalizationIndex();
        for (int i = 0; i < ndLanguages.Length; i++)
        {
            var nd = ndLanguages[i];
            if (nd != null) nd.SetActive(i == idx);
        }
    }
}
