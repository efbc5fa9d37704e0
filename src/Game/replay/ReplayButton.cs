using Teskal.Engine;

namespace Teskal;

/// <summary>The "Save replay" button the pause and results screens carry in their bottom right corner: what F9 does.</summary>
public static class ReplayButton
{
    public const string Name = "SaveReplay";

    public static KitButton Add(Transform screenContent) =>
        Kit.Button(screenContent, Place.At(Anchor.BottomRight, pos: new(-KitStyle.SafeMargin, KitStyle.SafeMargin), size: new(240, KitStyle.ButtonMinHeight)),
            kind: ButtonKind.Secondary, key: "replay_save", fontSize: KitStyle.Small, onClick: Press, name: Name);

    static void Press()
    {
        MatchUi.Click();
        if (World.Current?.GetSystem<RunTools>() is { } tools) tools.SaveReplay();
    }
}
