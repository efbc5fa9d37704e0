/*
 * Checks which addresses UrlOpener accepts and how it builds the start info for the opener, then
 * how DesktopSdkHost.openUrl goes from a table index to a started process, a page in the game or
 * just a log line. The host's startProcess is replaced in these tests, so no browser opens.
 */
using System.Diagnostics;
using Teskal.Tests.Data;

namespace Teskal.Tests.Host;

/// <summary>Web pages: the address goes to the opener as one argument, never through a shell, and only http(s).</summary>
[Collection("GameState")]
public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("http://example.org/a?b=1&c=$(touch${IFS}/tmp/x);d=`id`|e")]
    public void An_allowed_address_is_the_single_argument_of_the_opener(string url)
    {
        // The second address is full of shell characters and must come through unchanged.
        // Arguments has to stay empty, since .NET refuses to start a process with both it and
        // ArgumentList filled.
        var psi = UrlOpener.StartInfo(url)!;

        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// Besides other schemes, this covers text the opener could read as an option, an address
    /// without a host, and white space or a line break inside one.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/")]
    [InlineData("mailto:a@example.org")]
    [InlineData("example.org")]
    [InlineData("--help")]
    [InlineData("https://")]
    [InlineData("https://example.org/a b")]
    [InlineData("https://example.org/\n; rm -rf ~")]
    [InlineData("")]
    public void Other_schemes_and_odd_addresses_are_refused(string url)
    {
        Assert.False(UrlOpener.IsAllowed(url));
        Assert.Null(UrlOpener.StartInfo(url));
    }

    [Fact]
    public void The_host_opens_the_table_entry_and_only_logs_an_empty_or_refused_one()
    {
        using var log = new LogCapture();
        using var b = new BridgeWorld();
        var settings = new Settings { urls = new() { "https://example.org/more", "", "file:///etc/passwd" } };
        var host = new DesktopSdkHost(b.world, settings, AdsMode.Play, 1);
        var started = new List<ProcessStartInfo>();
        host.startProcess = psi => { started.Add(psi); return true; };

        host.openUrl((int)EUrl.MoreGame);
        host.openUrl((int)EUrl.Privacy);
        host.openUrl((int)EUrl.AgeTip);
        // Indexes beyond either end of the table, 7 and -1, are logged as having no entry and do
        // not throw.
        host.openUrl(7);
        host.openUrl(-1);

        var one = Assert.Single(started);
        Assert.Equal(new[] { "https://example.org/more" }, one.ArgumentList);
        Assert.Contains(log.Lines, l => l.Contains("entry 1 is empty"));
        Assert.Contains(log.Lines, l => l.Contains("refused 'file:///etc/passwd'"));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("no entry")));
    }

    [Fact]
    public void An_empty_entry_may_be_shown_as_a_page_of_the_game()
    {
        using var b = new BridgeWorld();
        var host = new DesktopSdkHost(b.world, new Settings(), AdsMode.Play, 1);
        var shown = new List<EUrl>();
        // True means the game showed the page itself. False for Privacy lets the host carry on,
        // and with an empty entry it must still not reach startProcess, which would throw.
        host.showPageInGame = u => { shown.Add(u); return u == EUrl.AgeTip; };
        host.startProcess = _ => throw new InvalidOperationException("nothing to start");

        host.openUrl((int)EUrl.AgeTip);
        host.openUrl((int)EUrl.Privacy);

        Assert.Equal(new[] { EUrl.AgeTip, EUrl.Privacy }, shown);
    }
}
