/*
 * Checks when the rating prompt may show and which addresses the system browser accepts. The
 * prompt rows replay some starts and an optional postponement against a fixed clock, so the
 * results do not depend on the time of the run. The browser rows use a recording opener, so no
 * browser is started.
 */
using ArTolvik.App;

namespace ArTolvik.Tests.App;

public class RateAppPromptTests : AppTestBase
{
    [Theory]
    [InlineData(1, true, 0.0, false)]        // the first start is not counted yet
    [InlineData(2, true, 0.0, true)]
    [InlineData(2, false, 0.0, false)]       // no connection
    [InlineData(3, true, 3600.0, false)]     // postponed an hour ago: wait a day
    [InlineData(3, true, 90000.0, true)]     // postponed more than a day ago
    public void Prompt_shows_after_a_counted_start_online_and_after_the_cooldown(int starts, bool connected, double postponedAgo, bool shows)
    {
        // 86,400 is the cooldown in seconds: a postponement 3,600 seconds ago lies inside it, one
        // 90,000 seconds ago is past it by an hour.
        var prompt = new RateAppPrompt("https://example.org/rate", 1, true, 86_400);
        for (var i = 0; i < starts; i++) prompt.CountStart();
        var now = DateTimeOffset.FromUnixTimeSeconds(2_000_000_000);
        if (postponedAgo > 0) prompt.Postpone(now.AddSeconds(-postponedAgo));
        Assert.Equal(shows, prompt.ShouldShow(now, connected));
    }

    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf /", false)]
    [InlineData(null, false)]
    public void Browser_opens_only_web_addresses(string? address, bool opens)
    {
        var opened = new List<Uri>();
        // Opener is static and shared with other tests, so it is put back even when an assertion
        // fails.
        var previous = SystemBrowser.Opener;
        SystemBrowser.Opener = u => { opened.Add(u); return true; };
        try
        {
            Assert.Equal(opens, SystemBrowser.Open(address));
            // A refused address must not reach the opener at all; returning false would not be
            // enough.
            Assert.Equal(opens ? 1 : 0, opened.Count);
        }
        finally
        {
            SystemBrowser.Opener = previous;
        }
    }
}
