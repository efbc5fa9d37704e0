using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The host application the game runs in, called by its own method names. Requests (<c>sendDx</c>,
/// <c>playAds_reward</c>) and <c>exitGame</c> are answered later by a text callback to the "SdkCtrl" object
/// (<see cref="SdkCtrl.SendToBridge"/>), never by a return value. A host is hung on the world
/// (<see cref="World.AddSystem"/>) before <see cref="SdkCtrl.Init(World)"/> looks for it.
/// </summary>
public interface ISdkHost : IEngineSystem
{
    void exitGame();
    void openUrl(int index);
    void sendDx(int index);
    void playAds_reward();
    void playAds_screen();
    bool isShowAdvice();
    bool isShowAgeTip();
    bool isShowMoreGame();
    bool isShowPrivacy();
    bool isChargeable();
    int getLanguageType();
    int getLogoIdx();

    /// <summary>Not a host method: the bridge gave up waiting for the pending request, so a late answer is no use.</summary>
    void requestAbandoned() { }
}

/// <summary>The host when none is hung on the world: nothing is offered, every request fails.</summary>
public sealed class NoSdkHost : ISdkHost
{
    readonly World _world;
    public NoSdkHost(World world) => _world = world;

    public void exitGame() => SdkCtrl.SendToBridge(_world, SdkCtrl.Cb_ExitGame, "");
    public void openUrl(int index) => Log.Warning("[SdkCtrl] no host to open url " + index);
    public void sendDx(int index) => SdkCtrl.SendToBridge(_world, SdkCtrl.Cb_SendDx, "1");
    public void playAds_reward() => SdkCtrl.SendToBridge(_world, SdkCtrl.Cb_PlayAds_Reward, "1");
    public void playAds_screen() { }
    public bool isShowAdvice() => false;
    public bool isShowAgeTip() => false;
    public bool isShowMoreGame() => false;
    public bool isShowPrivacy() => false;
    public bool isChargeable() => false;
    public int getLanguageType() => 0;
    public int getLogoIdx() => 0;
}
