using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>
/// A hero's 3D model for a widget's rectangle: the hero's own template when the game has it, else its stand-in
/// tank (<see cref="HeroModels"/>). The model waits on an inactive stage under the widget, so none of its
/// components run; the model view that draws it into the rectangle comes with the engine's model display.
/// </summary>
public sealed class PartRoleShow : Component
{
    public const float DefaultSpin = 36f;

    /// <summary>The hero shown, -1 for none.</summary>
    public int skin = -1;
    public bool enemy;
    public GameObject? model;
    GameObject? _stage;

    /// <summary>Shows hero <paramref name="index"/> (painted for the other side with <paramref name="onEnemySide"/>); the same hero again changes nothing.</summary>
    public void Show(int index, bool onEnemySide = false)
    {
        if (index == skin && onEnemySide == enemy && model) return;
        skin = index;
        enemy = onEnemySide;
        if (model) world.Destroy(model);
        model = null;
        var t = HeroModels.TemplateOf(world, index, onEnemySide);
        if (t == null) { Log.WarningFormat("[PartRoleShow] no model for hero {0}", index); return; }
        model = world.Instantiate(t, Stage().transform);
    }

    GameObject Stage()
    {
        if (_stage) return _stage!;
        _stage = new GameObject(world, "Stage", transform);
        _stage.SetActive(false);
        return _stage;
    }

    /// <summary>The display in <paramref name="place"/> of <paramref name="parent"/>, turning at <paramref name="spin"/> degrees a second.</summary>
    public static PartRoleShow Build(Transform parent, Place place, float spin = DefaultSpin, float startYaw = 200f, string name = "RoleShow")
    {
        var rt = place.ApplyTo(RectTransform.Create(parent.gameObject.world, name, parent));
        return rt.gameObject.AddComponent<PartRoleShow>();
    }
}
