using Teskal.Engine;
using Teskal.Engine.UI;

namespace Teskal;

/// <summary>The hero on its pedestal on the results screen.</summary>
public sealed class PartRoleView : Component
{
    public PartHeroHead? head;

    public void SetShow(int heroIndex) => head?.SetShow(heroIndex);

    public static PartRoleView Build(Transform parent, Place place)
    {
        var box = Kit.Panel(parent, place, name: "RoleShow");
        box.color = new Color(0, 0, 0, 0.25f);
        var v = box.gameObject.AddComponent<PartRoleView>();
        var pedestal = Kit.Panel(box.transform, Place.At(Anchor.Bottom, pos: new(0, 18), size: new(220, 44)), name: "Pedestal");
        pedestal.cornerRadius = 22;
        pedestal.color = Color.FromBytes(60, 72, 92);
        v.head = PartHeroHead.Build(box.transform, Place.Center(new(170, 170), pos: new(0, 24)));
        return v;
    }
}
