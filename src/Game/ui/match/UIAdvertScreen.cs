namespace Teskal;

/// <summary>
/// A screen that asks the host for a rewarded advert: touches are blocked while the request is out, a second
/// press meanwhile does nothing, and an answer that comes after the screen closed or reopened is dropped.
/// </summary>
public abstract class UIAdvertScreen : UIBase
{
    int _ask;
    bool _pending;

    /// <summary>A request to the host is out and not yet answered.</summary>
    public bool adPending => _pending;

    /// <summary>Open and not waiting: a button press may act.</summary>
    protected bool CanAct => state == EUIState.Opened && !_pending;

    /// <summary>Asks for a rewarded advert; <paramref name="answered"/> hears the host's code on a later frame, only while this showing lasts.</summary>
    protected bool AskAdvert(Action<int> answered)
    {
        if (!CanAct) return false;
        _pending = true;
        SetStopTouch(true);
        int ask = ++_ask;
        SdkCtrl.PlayAds_Reward(0, code =>
        {
            if (ask != _ask || !_pending || state != EUIState.Opened)
            {
                Log.WarningFormat("[{0}] advert answer {1} came after the screen moved on; dropped", GetKey(), code);
                return;
            }
            _pending = false;
            SetStopTouch(false);
            answered(code);
        });
        return true;
    }

    /// <summary>Forgets an unanswered request: its answer, if it ever comes, is dropped.</summary>
    protected void ForgetAdvert()
    {
        _ask++;
        _pending = false;
    }

    public override void SetOpen(bool ani, Action<EUIState, int>? cb, IUIShowParam? param)
    {
        ForgetAdvert();
        base.SetOpen(ani, cb, param);
    }

    public override void SetClose(bool ani, int code)
    {
        ForgetAdvert();
        base.SetClose(ani, code);
    }
}
