/*
 * Tests that addresses which are not http or https are turned away at both of the engine's ways
 * out to the web. Browser.Open answers false and leaves its replaceable Opener uncalled, while
 * WebRequest.Get hands back a request that already carries the error.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Net;

namespace Crusher.Engine.Tests.Net;

public sealed class BrowserTests
{
    [Theory]
    [InlineData("https://example.org/get?x=1", true)]
    [InlineData("http://127.0.0.1:5280/page", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opens)
    {
        _ = new Stage();
        var opened = new List<Uri>();
        // A list stands in for the opener, so no real browser starts and its count shows whether
        // the address was passed on.
        Browser.Opener = opened.Add;
        Assert.Equal(opens, Browser.Open(url));
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void A_request_to_something_that_is_not_a_web_address_finishes_at_once_with_an_error()
    {
        // No frame runs before the asserts, so the refusal must be complete when Get returns.
        var request = WebRequest.Get("file:///etc/passwd");
        Assert.True(request.IsDone);
        Assert.StartsWith("not an http address", request.Error);
        Assert.Empty(request.Data);
        Assert.Equal(1f, request.Progress);
    }
}
