/*
 * Runs the web transport against a LocalHttpServer and checks what arrives on both ends: the
 * request the server recorded, and the status, body and error text of the operation. Send returns
 * an operation straight away, and the tests step the world until it is done, as a game loop would.
 * Failures are expected to come back through the same operation, whether the cause is an HTTP
 * status, a refused connection, a timeout, a bad address or the end of the scene. The last tests
 * cover the hashing and ASCII helpers, which need no server.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Trenchline.Engine.Web;

namespace Trenchline.Engine.Tests.Web;

public class WebTransportTests
{
    /// <summary>A test world with a transport installed, as a scene that talks to the web service installs one.</summary>
    private static World NewWorld()
    {
        var world = TestWorld.New();
        WebTransport.Install(world);
        return world;
    }

    private static LocalHttpServer.Reply Ok(string body) => new(200, "OK", Encoding.UTF8.GetBytes(body));

    /// <summary>Steps frames until the operation is done (bounded, so a broken transport fails rather than hangs).</summary>
    private static int StepUntilDone(World world, WebOperation op)
    {
        // The limit is measured in real time, because the network does not follow the world's
        // clock of 1/60 s a step.
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!op.IsDone && clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            world.Step(1f / 60f);
            frames++;
            // Steps alone take hardly any real time, so the pause gives the server and the socket
            // a chance to work.
            if (!op.IsDone) Thread.Sleep(2);
        }
        Assert.True(op.IsDone, "the request did not complete");
        return frames;
    }

    [Fact]
    public void A_successful_get_gives_the_body_and_sends_the_headers()
    {
        using var server = new LocalHttpServer(r => Ok("{\"Id\":\"42\"}"));
        var world = NewWorld();
        var request = WebRequest.Get(server.BaseUrl + "api/user/42/").SetHeader("Content-Type", "application/json").SetHeader("X-Test", "yes");
        var op = WebTransport.Instance(world).Send(request);
        Assert.False(op.IsDone); // sending never waits for the answer
        StepUntilDone(world, op);

        Assert.False(op.IsError);
        Assert.Equal("", op.Error);
        Assert.Equal(200, op.StatusCode);
        Assert.Equal("{\"Id\":\"42\"}", op.BodyText);
        // No wait is needed: the server queues a request before it replies, and the reply is
        // already here.
        Assert.True(server.Requests.TryDequeue(out var received));
        Assert.Equal(("GET", "/api/user/42/"), (received.Method, received.Path));
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal("yes", received.Headers["X-Test"]);
    }

    [Fact]
    public void A_put_sends_its_body_and_the_explicit_content_type_wins_over_the_label()
    {
        using var server = new LocalHttpServer(r => Ok("stored"));
        var world = NewWorld();
        var body = Encoding.UTF8.GetBytes("{\"Waves\":12}");
        // The label passed to Put and the explicit header disagree on purpose; the server must see
        // only the header's value.
        var request = WebRequest.Put(server.BaseUrl + "api/user/", body, "text/plain; charset=UTF-8").SetHeader("Content-Type", "application/json");
        var op = WebTransport.Instance(world).Send(request);
        StepUntilDone(world, op);
        Assert.True(server.Requests.TryDequeue(out var received));
        Assert.Equal("PUT", received.Method);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/json", received.Headers["Content-Type"]);

        // Without an explicit header the label itself is sent, even one like "save game" that is
        // no media type.
        var labelled = WebTransport.Instance(world).Send(WebRequest.Put(server.BaseUrl + "blob", new byte[] { 1, 2, 3 }, "save game"));
        StepUntilDone(world, labelled);
        Assert.True(server.Requests.TryDequeue(out var blob));
        Assert.Equal("save game", blob.Headers["Content-Type"]);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void An_http_error_status_is_an_error_with_the_status_text_and_keeps_the_body(int status, string reason)
    {
        // The reason phrase comes from the server's status line and must reappear in the error, as
        // in "HTTP 404 Not Found".
        using var server = new LocalHttpServer(r => new LocalHttpServer.Reply(status, reason, Encoding.UTF8.GetBytes("no such user")));
        var world = NewWorld();
        var op = WebTransport.Instance(world).Send(WebRequest.Get(server.BaseUrl + "missing"));
        StepUntilDone(world, op);
        Assert.True(op.IsError);
        Assert.Equal(status, op.StatusCode);
        Assert.Equal($"HTTP {status} {reason}", op.Error);
        Assert.Equal("no such user", op.BodyText);
    }

    [Fact]
    public void A_refused_connection_is_a_transfer_failure()
    {
        var world = NewWorld();
        var op = WebTransport.Instance(world).Send(WebRequest.Get($"http://127.0.0.1:{LocalHttpServer.ClosedPort()}/"));
        StepUntilDone(world, op);
        Assert.True(op.IsError);
        // No response ever arrived, so there is no status to report: the code stays 0 and the body
        // is empty, not null.
        Assert.Equal(0, op.StatusCode);
        Assert.StartsWith("transfer failed: ", op.Error);
        Assert.Empty(op.Body);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        using var server = new LocalHttpServer(_ => null);
        var world = NewWorld();
        // The server holds the connection open, so only the 300 ms limit can end this request; the
        // error text gives it in seconds, 0.3.
        var op = WebTransport.Instance(world).Send(new WebRequest("GET", server.BaseUrl + "slow") { Timeout = TimeSpan.FromMilliseconds(300) });
        StepUntilDone(world, op);
        Assert.True(op.IsError);
        Assert.True(op.TimedOut);
        Assert.Equal("timed out after 0.3 s", op.Error);
    }

    [Fact]
    public void Ending_the_scene_cancels_its_requests()
    {
        using var server = new LocalHttpServer(_ => null);
        var world = NewWorld();
        // Fetched before the world is disposed, because its count of open requests is read
        // afterwards.
        var transport = WebTransport.Instance(world);
        var op = transport.Send(WebRequest.Get(server.BaseUrl + "slow"));
        world.StepFrames(2);
        Assert.False(op.IsDone);
        world.Dispose();
        // Checked with no step in between: disposing the world must itself complete the operation,
        // since no later frame could.
        Assert.True(op.IsDone);
        Assert.True(op.Cancelled);
        Assert.Equal("cancelled: the scene ended", op.Error);
        Assert.Equal(0, transport.InFlightCount);
    }

    /// <summary>
    /// The first text is no absolute address; the second is well formed but has a scheme other than
    /// HTTP. Neither may make Send throw, because the error has to come through the operation.
    /// </summary>
    [Theory]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/file")]
    public void A_bad_address_completes_with_an_error(string url)
    {
        var world = NewWorld();
        var op = WebTransport.Instance(world).Send(WebRequest.Get(url));
        StepUntilDone(world, op);
        Assert.True(op.IsError);
        Assert.StartsWith("bad request: ", op.Error);
    }

    [Fact]
    public void A_routine_waits_for_the_reply_frame_by_frame()
    {
        using var server = new LocalHttpServer(r => Ok("pong"));
        var world = NewWorld();
        // Fetch reads Url when OnStart launches it, so the address is set in the Add callback.
        var fetcher = world.CreateObject("Client").Add<Fetcher>(f => f.Url = server.BaseUrl + "ping");
        var clock = Stopwatch.StartNew();
        // A failed request sets Reply too, so it ends the loop early and its error text shows in
        // the assertion below.
        while (fetcher.Reply is null && clock.Elapsed < TimeSpan.FromSeconds(15)) { world.Step(1f / 60f); Thread.Sleep(2); }
        Assert.Equal("pong", fetcher.Reply);
        Assert.True(fetcher.FramesWaited >= 1);
    }

    /// <summary>
    /// Sends one request from a routine and records the reply and how many frames the routine was
    /// suspended.
    /// </summary>
    private sealed class Fetcher : Component
    {
        public string Url = "";
        public string? Reply;
        public int FramesWaited;

        protected override void OnStart() => StartRoutine(Fetch());

        private IEnumerator Fetch()
        {
            var op = WebTransport.Instance(World).Send(WebRequest.Get(Url));
            int start = Time.FrameCount;
            // Yielding the operation suspends the routine until it is done; the difference in
            // frame count then gives the length of the wait.
            yield return op;
            FramesWaited = Time.FrameCount - start;
            Reply = op.IsError ? "error: " + op.Error : op.BodyText;
        }
    }

    [Theory]
    [InlineData("abc", "A9993E364706816ABA3E25717850C26C9CD0D89D")]
    [InlineData("", "DA39A3EE5E6B4B0D3255BFEF95601890AFD80709")]
    public void Sha1_hex_of_ascii_text(string text, string hex)
    {
        Assert.Equal(hex, WebEncoding.Sha1Hex(text));
        // Lower case must give the same digest, with only the letters A to F changed.
        Assert.Equal(hex.ToLowerInvariant(), WebEncoding.Sha1Hex(text, upperCase: false));
    }

    [Fact]
    public void Ascii_replaces_characters_outside_seven_bits_with_a_question_mark()
    {
        // "ë" is a single character with code 235, above 127, so it becomes one question mark;
        // decoding treats the byte 200 the same way.
        Assert.Equal(new byte[] { (byte)'Z', (byte)'o', (byte)'?' }, WebEncoding.ToAscii("Zoë"));
        Assert.Equal("A?", WebEncoding.FromAscii(new byte[] { 65, 200 }));
    }
}
