/*
 * Tests Web.GetTextureAsync, which downloads a PNG and passes it to a callback as a texture. Most
 * tests install a FakeHandler through Web.SetHandler, so no network is needed; one runs a real
 * server on the loopback. The awaited task covers only the download: the callback runs in the
 * host's next frame, which is why the Download helper awaits and then runs one. Textures gather in
 * _received, and a refused or failed request must leave that list empty and log a single warning.
 */
using System.Net;
using System.Net.Sockets;
using Plinth;
using Plinth.Graphics;
using Plinth.Imaging;

namespace PlinthTests.Services;

public sealed class WebTests : IDisposable
{
    /// <summary>
    /// An empty component, there only to be an owner whose destruction can cancel a delivery.
    /// </summary>
    private sealed class Owner : Component { }

    /// <summary>Answers every request from a function and counts the requests.</summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public int Requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Requests may arrive on any thread, so the count is raised atomically.
            Interlocked.Increment(ref Requests);
            return answer(request, cancellationToken);
        }
    }

    /// <summary>A body of zeros with no length, as long as asked (or endless); counts what was read.</summary>
    private sealed class ZeroStream(long length) : Stream
    {
        /// <summary>
        /// Tells a test how far the body was read; zero proves that it was not touched.
        /// </summary>
        public long Served;
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The minimum is taken as a long and cannot exceed count, so the cast is exact even
            // for a body of long.MaxValue bytes. Once length is reached it gives 0, which marks
            // the end of a stream.
            int n = (int)Math.Min(count, length - Served);
            Array.Clear(buffer, offset, n);
            Served += n;
            return n;
        }
        public override bool CanRead => true;
        /// <summary>
        /// StreamContent works out a length only from a seekable stream, so a body made from this
        /// one carries no Content-Length unless a test sets it.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// With a fake handler installed this address is only a well-formed URL; nothing connects to
    /// it.
    /// </summary>
    private const string URL = "http://127.0.0.1:9/picture.png";

    private readonly CleanRun _run = new();
    private readonly TempDataFolder _data = new();
    private readonly HeadlessHost _host;
    private readonly List<Texture> _received = [];

    public WebTests()
    {
        _host = new HeadlessHost(dataPath: _data.Path);
        _host.Boot();
    }

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
        _run.Dispose();
    }

    private static byte[] Picture(int width = 3, int height = 2)
    {
        var image = new Image(width, height);
        // The cast keeps the low eight bits, so the values wrap: at i = 9 the sum is 268, stored
        // as 12.
        for (int i = 0; i < image.Pixels.Length; i++) image.Pixels[i] = (byte)(i * 29 + 7);
        return Png.Encode(image);
    }

    /// <summary>
    /// Every response shares the one content object, which is consumed when read, so this suits
    /// tests that make a single download.
    /// </summary>
    private static FakeHandler Answering(HttpStatusCode status, HttpContent content) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = content }));

    /// <summary>Runs one download to its end, then the frame that delivers it.</summary>
    private async Task Download(string url, Component? owner = null)
    {
        await Web.GetTextureAsync(url, _received.Add, owner);
        _host.RunFrames(1);
    }

    [Fact]
    public async Task A_picture_arrives_on_the_main_thread_at_the_next_frame()
    {
        var bytes = Picture();
        Web.SetHandler(Answering(HttpStatusCode.OK, new ByteArrayContent(bytes)));

        await Web.GetTextureAsync(URL, _received.Add);
        // The download is finished but no frame has run, so the callback must not have been called
        // yet.
        Assert.Empty(_received);
        _host.RunFrames(1);

        var texture = Assert.Single(_received);
        Assert.True(Png.TryDecode(bytes, out var expected));
        Assert.Equal(expected.Pixels, texture.Image.Pixels);
        _run.AssertClean();
    }

    [Fact]
    public async Task A_picture_is_fetched_from_a_real_server_on_the_loopback()
    {
        var bytes = Picture(16, 16);
        int port;
        // Binding to port 0 lets the system pick a free port. The probe is closed again before
        // HttpListener, whose prefix needs a definite number, takes that port over.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // The server has to wait for its request in the background while the test goes on to
        // download; awaiting this task later brings up any failure on the server's side.
        var serving = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            context.Response.ContentType = "image/png";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });
        // Without a proxy the request goes straight to the loopback, whatever the machine's
        // settings are.
        Web.SetHandler(new SocketsHttpHandler { UseProxy = false });

        await Download($"http://127.0.0.1:{port}/identicon?=Ada&size=320");
        await serving;

        Assert.Equal(16, Assert.Single(_received).Width);
        _run.AssertClean();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/picture.png")]
    [InlineData("/picture.png")]
    [InlineData("picture.png")]
    [InlineData("127.0.0.1/picture.png")]
    [InlineData("data:image/png;base64,iVBORw0KGgo=")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public async Task Only_absolute_http_and_https_addresses_are_fetched(string url)
    {
        // The handler would answer with a good picture, so an empty list and a count of zero show
        // that the address was turned down before any request.
        var handler = Answering(HttpStatusCode.OK, new ByteArrayContent(Picture()));
        Web.SetHandler(handler);

        await Download(url);

        Assert.Empty(_received);
        Assert.Equal(0, handler.Requests);
        Assert.Contains("only absolute http or https", Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task An_answer_announcing_more_than_2_MB_is_refused_before_its_body_is_read()
    {
        var body = new ZeroStream(long.MaxValue);
        var content = new StreamContent(body);
        // Set by hand, one byte over the limit, so the header alone is reason to refuse.
        content.Headers.ContentLength = Web.MAX_BYTES + 1L;
        Web.SetHandler(Answering(HttpStatusCode.OK, content));

        await Download(URL);

        Assert.Empty(_received);
        Assert.Equal(0, body.Served);
        Assert.Contains("limit", Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task An_endless_answer_is_cut_one_byte_past_2_MB()
    {
        var body = new ZeroStream(long.MaxValue);
        Web.SetHandler(Answering(HttpStatusCode.OK, new StreamContent(body)));

        await Download(URL);

        Assert.Empty(_received);
        // With no length announced, the excess shows only by counting. At least one byte past the
        // limit must be read to notice it, and the upper bound allows up to 80 KB more for a
        // reader that fills a whole buffer at a time.
        Assert.InRange(body.Served, Web.MAX_BYTES + 1L, Web.MAX_BYTES + 1L + 80 * 1024);
        Assert.Contains("limit", Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task A_picture_of_exactly_2_MB_is_still_taken()
    {
        // The limit is inclusive. A MemoryStream is seekable, so its length is announced too, and
        // both the announced size and the counted size sit exactly on the limit.
        var bytes = PadTo(Picture(), Web.MAX_BYTES);
        Web.SetHandler(Answering(HttpStatusCode.OK, new StreamContent(new MemoryStream(bytes))));

        await Download(URL);

        Assert.Single(_received);
        _run.AssertClean();
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.Redirect)]
    public async Task A_failed_request_calls_nothing_even_with_a_picture_in_the_answer(HttpStatusCode status)
    {
        Web.SetHandler(Answering(status, new ByteArrayContent(Picture())));

        await Download(URL);

        Assert.Empty(_received);
        // The warning must carry the numeric status, such as 404; a redirect reported by the
        // handler counts as a failure like the others.
        Assert.Contains(((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task A_request_that_cannot_connect_calls_nothing()
    {
        Web.SetHandler(new FakeHandler((_, _) => throw new HttpRequestException("connection refused")));

        await Download(URL);

        Assert.Empty(_received);
        Assert.Contains("connection refused", Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task A_request_past_its_time_limit_calls_nothing()
    {
        // The server never answers; a zero limit makes the time run out at once, without waiting on a clock.
        Web.Timeout = TimeSpan.Zero;
        Web.SetHandler(new FakeHandler(async (_, token) =>
        {
            // Only cancelling the token ends this delay, and it does so by throwing, so the return
            // below serves just to give the lambda its type.
            await Task.Delay(Timeout.Infinite, token);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }));

        await Download(URL);

        Assert.Empty(_received);
        Assert.Contains("within", Assert.Single(_run.Warnings));
    }

    /// <summary>
    /// The last entry loses 20 bytes: the 12 of the end chunk and 8 of the chunk before it, so its
    /// start still looks like a proper PNG.
    /// </summary>
    public static TheoryData<byte[]> NotPictures => new()
    {
        Array.Empty<byte>(),
        "<html>Not found</html>"u8.ToArray(),
        Picture()[..^20],
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public async Task Bytes_that_are_not_a_picture_call_nothing(byte[] bytes)
    {
        Web.SetHandler(Answering(HttpStatusCode.OK, new ByteArrayContent(bytes)));

        await Download(URL);

        Assert.Empty(_received);
        Assert.Contains("not a picture", Assert.Single(_run.Warnings));
    }

    [Fact]
    public async Task A_picture_for_an_owner_destroyed_meanwhile_is_dropped_silently()
    {
        var bytes = Picture();
        // Holds both answers back until the test releases them, so that one owner is certain to be
        // destroyed while its request is still pending.
        var answer = new TaskCompletionSource();
        Web.SetHandler(new FakeHandler(async (_, _) =>
        {
            await answer.Task;
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(bytes) };
        }));
        var kept = SceneObject.Create("Kept").AddComponent<Owner>();
        var gone = SceneObject.Create("Gone").AddComponent<Owner>();

        var forKept = Web.GetTextureAsync(URL, _received.Add, kept);
        var forGone = Web.GetTextureAsync(URL, _received.Add, gone);
        Scene.Destroy(gone.Object);
        // The frame lets the destruction take effect before the answers are released.
        _host.RunFrames(1);
        Assert.True(gone.IsDestroyed);
        answer.SetResult();
        await Task.WhenAll(forKept, forGone);
        _host.RunFrames(1);

        // Both downloads completed, yet one texture arrived: the living owner's. The clean log
        // shows that the other was dropped without a warning.
        Assert.Single(_received);
        _run.AssertClean();
    }

    /// <summary>Grows a PNG to exactly <paramref name="size"/> bytes with a private ancillary chunk before its end.</summary>
    private static byte[] PadTo(byte[] png, int size)
    {
        // A chunk is a 4-byte length, a 4-byte type, its data and a 4-byte checksum; the end chunk
        // has no data, which leaves 12.
        const int END_CHUNK = 12;
        using var output = new MemoryStream(size);
        output.Write(png, 0, png.Length - END_CHUNK);
        // The added chunk has 12 bytes of its own, so its data fills what is left: a 100-byte PNG
        // grown to 200 takes 88. The size must be at least png.Length + 12, or the array length
        // would be negative. The lower-case first letter marks the chunk as one a decoder may
        // skip.
        Png.WriteChunk(output, "prVt"u8, new byte[size - png.Length - 12]);
        output.Write(png, png.Length - END_CHUNK, END_CHUNK);
        Assert.Equal(size, output.Length);
        return output.ToArray();
    }
}
