using Fusemaze.Engine.Core;
using Fusemaze.Game.Platform;

namespace Fusemaze.Game.Tests.Services;

public sealed class WebLinkTests : IDisposable
{
    public WebLinkTests()
    {
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose() => Log.Capture = false;

    [Theory]
    [InlineData("https://user:pw-secret@store.example/app?id=1", true, "https://store.example/app?id=1")]
    [InlineData("https://pw-secret@store.example", true, "https://store.example/")]
    [InlineData("https://user:pw-secret@store.example/a b", false, "https://store.example/a b")]
    [InlineData("http://user:pw-secret@store.example/", false, "http://store.example/")]
    [InlineData("https://store.example/x@y", true, "https://store.example/x@y")]
    public void The_log_never_shows_the_user_name_and_password_of_a_store_link(string link, bool opens, string logged)
    {
        var opener = new LocalUrlOpener();

        Assert.Equal(opens, opener.Open(link));

        var line = Assert.Single(Log.CapturedLines());
        Assert.Contains(logged, line);
        Assert.DoesNotContain("pw-secret", line);
        if (opens) Assert.Equal(new Uri(link).AbsoluteUri, Assert.Single(opener.Opened));
    }
}
