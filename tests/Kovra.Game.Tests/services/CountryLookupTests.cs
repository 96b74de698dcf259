/*
 * Covers the two halves of the country lookup: LanguageOf turns an answer's body into a language
 * or null, and IERequestToIpAPI is the routine that would ask for it. The first is fed bodies
 * directly; the second runs against a transport that counts requests.
 */
using Kovra.Engine;
using Kovra.Localization;
using Kovra.Utils;

namespace Kovra.Game.Tests;

public class CountryLookupTests
{
    [Theory]
    [InlineData("""{"country":"Vietnam","countryCode":"VN"}""", LanguageCode.VN)]
    [InlineData("""{"countryCode":"EN"}""", LanguageCode.EN)]
    [InlineData("""{"countryCode":"US"}""", null)]      // a country without a language of ours changes nothing
    [InlineData("""{"countryCode":"vn"}""", null)]      // codes are upper case; nothing is guessed
    [InlineData("""{"countryCode":"1"}""", null)]       // a bare number is not a language's name
    [InlineData("""{"countryCode":1}""", null)]
    [InlineData("""{"countryCode":" VN"}""", null)]
    [InlineData("""{"countryCode":""}""", null)]
    [InlineData("""{"country":"Vietnam"}""", null)]
    [InlineData("{\"countryCode\":\"VN\"", null)]       // cut off
    [InlineData("[\"VN\"]", null)]
    [InlineData("", null)]
    [InlineData("<html>busy</html>", null)]
    public void Only_an_answer_whose_code_names_a_language_picks_one(string body, LanguageCode? expected)
    {
        // A broken or foreign body has to come back as null; an exception would fail the row.
        Assert.Equal(expected, GetIPData.LanguageOf(body));
    }

    private sealed class CountingTransport : IHttpTransport
    {
        public int Calls;
        public Task<HttpResponse?> GetAsync(Uri url, CancellationToken cancellation)
        {
            Calls++;
            return Task.FromResult<HttpResponse?>(null);
        }
    }

    [Fact]
    public void The_shipped_settings_leave_the_lookup_off_so_no_address_leaves_the_machine()
    {
        using var h = new SaveHost();
        var transport = new CountingTransport();
        WebRequest.Transport = transport;
        var routine = GetIPData.IERequestToIpAPI();
        // An iterator's body does not start until MoveNext. False on the first step means it
        // finished without waiting for anything, and the call count confirms that no request was
        // made.
        Assert.False(routine.MoveNext());
        h.Host.StepFrames(3);
        Assert.Equal(0, transport.Calls);
        Assert.Empty(h.Errors);
    }
}
