using System.Diagnostics;
using Teskal.Engine;

namespace Teskal;

/// <summary>
/// The host application on the desktop. Adverts are overlays in the game, a purchase is a confirmation
/// dialog, web pages come from the settings' address table and open in the desktop's browser, the exit
/// question is a dialog in the game; switches and language come from the settings file. Every answer goes
/// back through the bridge's text callback, as a phone's host does.
/// </summary>
public sealed class DesktopSdkHost : ISdkHost
{
    /// <summary>A real rewarded advert lasts this long.</summary>
    public const float RewardSeconds = 5f;
    /// <summary>The overlay of a forced answer (--ads ok|fail|never): long enough to be seen.</summary>
    public const float ForcedSeconds = 0.8f;
    public const float ScreenAdSeconds = 3f;
    public const string AdsEnvVar = "TESKAL_ADS";
    public const string LangEnvVar = "TESKAL_LANG";

    readonly World _world;
    HostOverlay? _overlay;
    int _closedFrame = -1;

    public Settings settings { get; }
    public AdsMode ads { get; set; }
    /// <summary>1 English, 0 Chinese.</summary>
    public int languageType { get; set; }
    /// <summary>Starts the opener; tests put a recorder here.</summary>
    public Func<ProcessStartInfo, bool> startProcess { get; set; } = UrlOpener.Start;
    /// <summary>Shows a page in the game when its address entry is empty (such as the age rating); true when it did.</summary>
    public Func<EUrl, bool>? showPageInGame { get; set; }

    /// <summary>The overlay on screen, if any.</summary>
    public HostOverlay? overlay => _overlay;

    public DesktopSdkHost(World world, Settings settings, AdsMode ads, int languageType)
    {
        _world = world;
        this.settings = settings;
        this.ads = ads;
        this.languageType = languageType;
    }

    /// <summary>
    /// The host for the data folder's settings (written with the defaults on a first start), hung on the world.
    /// <paramref name="langOption"/> and <paramref name="adsOption"/> are the command line's; the environment comes next,
    /// then the settings, then (for the language) the desktop's locale. A value it cannot use is named in <paramref name="problem"/>.
    /// </summary>
    public static DesktopSdkHost Open(World world, string dataFolder, string? langOption, string? adsOption, out string? problem,
        Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        problem = null;
        var settings = Settings.Load(dataFolder, out var loaded);
        if (loaded == Settings.LoadResult.Broken)
            problem = $"{Settings.FileName} could not be read; the defaults are used (the old file is kept beside it as {Settings.FileName}{Settings.BadSuffix})";

        var mode = settings.adsMode;
        var forced = adsOption ?? env(AdsEnvVar);
        if (!string.IsNullOrWhiteSpace(forced))
        {
            if (Settings.TryParseAds(forced, out var m)) mode = m;
            else problem = $"{AdsEnvVar} needs play, ok, fail or never (got '{forced}')";
        }
        var host = new DesktopSdkHost(world, settings, mode, LanguageType(langOption, settings.language, env));
        world.AddSystem(host);
        return host;
    }

    /// <summary>1 for English, 0 for Chinese: the option, then TESKAL_LANG, then the settings, then the locale (Chinese for zh*).</summary>
    public static int LanguageType(string? option, string? setting, Func<string, string?> env)
    {
        foreach (var choice in new[] { option, env(LangEnvVar), setting })
        {
            if (string.IsNullOrWhiteSpace(choice)) continue;
            var c = choice.Trim();
            return c.Equals("cn", StringComparison.OrdinalIgnoreCase) || c.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
        }
        var locale = env("LC_ALL") is { Length: > 0 } all ? all : env("LANG") ?? "";
        return locale.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
    }

    // ---- host methods ----

    public void exitGame()
    {
        // One question at a time; and the Escape that just closed an overlay does not open this one.
        if (_overlay || _closedFrame == _world.Time.frameCount) return;
        Show(ConfirmDialog.Quit(this, _world));
    }

    public void openUrl(int index)
    {
        if (index < 0 || index >= settings.urls.Count)
        {
            Log.Warning("[Host] openUrl: no entry " + index);
            return;
        }
        var url = settings.UrlOf(index);
        if (url.Length == 0)
        {
            if (showPageInGame?.Invoke((EUrl)index) == true) return;
            Log.Info("[Host] openUrl: entry " + index + " is empty");
            return;
        }
        var psi = UrlOpener.StartInfo(url);
        if (psi == null)
        {
            Log.Warning("[Host] openUrl: refused '" + url + "' (only http and https addresses open)");
            return;
        }
        Log.Info("[Host] openUrl: " + url);
        startProcess(psi);
    }

    public void sendDx(int index) => Show(ConfirmDialog.Purchase(this, _world, index));

    public void playAds_reward()
    {
        Show(ads switch
        {
            AdsMode.Ok => AdOverlay.Rewarded(this, _world, ForcedSeconds, closable: false, endAnswer: "0", closeAnswer: null),
            AdsMode.Fail => AdOverlay.Rewarded(this, _world, ForcedSeconds, closable: false, endAnswer: "1", closeAnswer: null),
            AdsMode.Never => AdOverlay.Rewarded(this, _world, ForcedSeconds, closable: false, endAnswer: null, closeAnswer: null),
            _ => AdOverlay.Rewarded(this, _world, RewardSeconds, closable: true, endAnswer: "0", closeAnswer: "1"),
        });
    }

    public void playAds_screen()
    {
        // Never over a question or a rewarded advert.
        if (_overlay) { Log.Info("[Host] playAds_screen skipped: an overlay is open"); return; }
        Show(AdOverlay.Screen(this, _world, ScreenAdSeconds));
    }

    public bool isShowAdvice() => settings.showAdvice;
    public bool isShowAgeTip() => settings.showAgeTip;
    public bool isShowMoreGame() => settings.showMoreGame;
    public bool isShowPrivacy() => settings.showPrivacy;
    public bool isChargeable() => settings.chargeable;
    public int getLanguageType() => languageType;
    public int getLogoIdx() => settings.logoIdx;

    public void requestAbandoned()
    {
        // The bridge answered the caller already: take the page away without a word.
        if (_overlay is { isRequest: true } o) o.Close();
    }

    // ---- overlays ----

    /// <summary>Shows a message over everything (not a host request: nothing answers it); null while another page is up.</summary>
    public NoticeDialog? ShowNotice(string titleKey, string body)
    {
        if (_overlay) return null;
        var d = NoticeDialog.Build(this, _world, titleKey, body);
        Show(d);
        return d;
    }

    void Show(HostOverlay next)
    {
        // A new page replaces the one on screen without its answer, which would go to the new request.
        if (_overlay && _overlay != next)
        {
            var old = _overlay!;
            _overlay = null;
            _world.Destroy(old.gameObject);
        }
        _overlay = next;
    }

    internal void OverlayClosed(HostOverlay o)
    {
        if (_overlay != o) return;
        _overlay = null;
        _closedFrame = _world.Time.frameCount;
    }
}
