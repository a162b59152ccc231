/*
 * Pins score signatures to fixed digests, then sends a score of 12 with bad signatures over plain
 * HTTP and checks that the service turns it away. Wire builds the body by hand, since the request
 * has to carry a signature that does not fit the score.
 */
using System.Net;
using System.Text;
using QuarrendaleWebBackend.Application;
using Trenchline.Server.Tests.Support;

namespace Trenchline.Server.Tests;

public class SignatureTests
{
    // SHA-1 of the score's text and the default suffix, worked out outside this code base
    [Theory]
    [InlineData(12, "2EDA7565C4E642C9716F390F6A95E665A567F596")]
    [InlineData(0, "BA62A21A3EF74770B29E077DC89D70A15E4DCA82")]
    [InlineData(-3, "9BA4EAAF84AEABE44CEEA1D9C328C7635870E57E")]
    public void A_score_is_signed_over_its_decimal_text_and_the_suffix(int score, string digest)
    {
        var signature = new ScoreSignature();
        Assert.Equal(digest, signature.Sign(score));
        Assert.True(signature.Verify(score, digest));
        // Verify accepts the hex digits in either letter case, while Sign gives capitals.
        Assert.True(signature.Verify(score, digest.ToLowerInvariant()));
        Assert.False(signature.Verify(score + 1, digest));
        // The suffix is part of the signed text, so another suffix makes the same digest fail.
        Assert.False(new ScoreSignature("another26charactersuffix00").Verify(score, digest));
    }

    /// <summary>
    /// The last entry is a valid digest, but for score 0, so it shows that the signature is tied to
    /// the score sent with it.
    /// </summary>
    public static TheoryData<string?> Refused => new()
    {
        null,                                          // missing
        "",                                            // empty
        "2EDA7565C4E642C9716F390F6A95E665A567F597",    // one digit changed
        "2EDA7565C4E642C9716F390F6A95E665A567F5",      // cut short
        "BA62A21A3EF74770B29E077DC89D70A15E4DCA82",    // the signature of another score
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task The_service_refuses_a_wrong_or_missing_signature_and_stores_nothing(string? signature)
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        var body = Wire.ScoreJson(12, "Ann", signature);
        var reply = await http.PutAsync(server.ApiUrl, new StringContent(body, Encoding.UTF8, "text/plain"));
        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        // A refusal must come before a user is created, so neither a login token nor a user may
        // remain.
        Assert.False(reply.Headers.Contains(OnlineProtocol.LoginTokenHeader));
        Assert.Equal(0, await server.Server.Store.Count());
        Assert.Empty(await server.Server.Store.GetAllUsers());
    }
}
