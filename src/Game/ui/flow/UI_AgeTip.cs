namespace Teskal;

/// <summary>The age-rating page: what the rating says, and a close button (Escape closes it too).</summary>
public sealed class UI_AgeTip : UIBase
{
    public UI_AgeTip() => hasBack = true;

    public override EUI GetKey() => EUI.AgeTip;

    public void OnClick_Close() => SetClose(true, 0);
}
