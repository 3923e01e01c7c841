/*
 * Checks web requests from sending to result, mostly through a headless host, whose steps are what
 * make a finished request visible. Tests that need control over timing replace the transport with
 * HeldTransport, which holds its answer until released; others use local files or a
 * LoopbackServer. Settle steps the host until the requests are done. Each test has its own
 * temporary folder as the streaming assets path, deleted on disposal.
 */
using MarketBrawl.Tests.Networking;

namespace MarketBrawl.Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost host = new(rethrow: true);
    /// <summary>
    /// The random name keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        Directory.CreateDirectory(folder);
        host.Runtime.App.StreamingAssetsPath = folder;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_result_changes_only_at_a_platform_poll_on_the_main_thread()
    {
        var transport = new HeldTransport();
        host.Runtime.Web.Http = transport;
        using var request = host.Runtime.Web.GetAudioClip("http://127.0.0.1:9/a.wav", AudioType.Wav);
        request.Send();
        transport.Release(WebResponse.Succeeded(200, TestWav.Tone(8000, 1, 80)));
        // Done shows that the fetch has its answer on another thread. The host has not stepped
        // since, so the request must still look unfinished.
        Assert.True(transport.Done.Wait(TimeSpan.FromSeconds(30)));

        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Null(request.Clip);
        Settle(() => request.IsDone);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("a", request.Clip!.Name);
        Assert.Equal(80, request.Clip.FrameCount);
    }

    [Fact]
    public void A_request_disposed_while_it_runs_is_cancelled_and_never_completes()
    {
        var transport = new HeldTransport();
        host.Runtime.Web.Http = transport;
        var request = host.Runtime.Web.GetContentBundle("https://127.0.0.1:9/b.bundle");
        request.Send();
        // The order matters: disposing before the release means the fetch wakes with its token
        // already cancelled.
        request.Dispose();
        transport.Release(WebResponse.Succeeded(200, []));
        Assert.True(transport.Done.Wait(TimeSpan.FromSeconds(30)));
        // Gives a late result several frames in which to show up, as without steps the checks
        // below would prove nothing.
        host.StepFrames(5);

        Assert.True(transport.SawCancellation);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Null(request.Bundle);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/a.wav")]
    [InlineData("mailto:someone@example.invalid")]
    [InlineData("relative/a.wav")]
    [InlineData("")]
    public void Addresses_of_other_schemes_end_in_a_connection_error(string address)
    {
        using var request = host.Runtime.Web.GetAudioClip(address, AudioType.Wav);
        request.Send();
        // Even an address refused outright is not reported from within Send; the error appears at
        // the next step.
        Assert.False(request.IsDone);
        host.Step();

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Files_are_read_only_inside_the_streaming_assets_folder()
    {
        File.WriteAllBytes(Path.Combine(folder, "in.wav"), TestWav.Tone(8000, 1, 8));
        // The sibling's path begins with the folder's full path as text, so a bare prefix
        // comparison would wrongly accept it.
        File.WriteAllBytes(folder + "-sibling.wav", TestWav.Tone(8000, 1, 8));
        try
        {
            using var inside = host.Runtime.Web.GetAudioClip(Path.Combine(folder, "in.wav"), AudioType.Wav).Send();
            // Climbs out with ".." from a path that starts inside the folder, so the path must be
            // resolved before it is judged.
            using var outside = host.Runtime.Web.GetAudioClip(Path.Combine(folder, "..", Path.GetFileName(folder) + "-sibling.wav"), AudioType.Wav).Send();
            using var asUri = host.Runtime.Web.GetAudioClip(new Uri(folder + "-sibling.wav").AbsoluteUri, AudioType.Wav).Send();
            Settle(() => inside.IsDone && outside.IsDone && asUri.IsDone);

            Assert.Equal(WebRequestResult.Success, inside.Result);
            Assert.Equal(WebRequestResult.ConnectionError, outside.Result);
            Assert.Equal(WebRequestResult.ConnectionError, asUri.Result);
        }
        finally
        {
            // The sibling lies beside the folder, so Dispose would not remove it.
            File.Delete(folder + "-sibling.wav");
        }
    }

    /// <summary>
    /// The body is the same bad wave file each time: an error status decides the result before the
    /// body matters, and only with 200 does decoding fail.
    /// </summary>
    [Theory]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    [InlineData(200, WebRequestResult.DataProcessingError)]
    public void Http_statuses_and_bodies_map_to_their_results(int status, WebRequestResult expected)
    {
        using var server = new LoopbackServer();
        server.Serve("/a.wav", "not a wave file"u8.ToArray(), status);
        using var request = host.Runtime.Web.GetAudioClip(server.Address("/a.wav"), AudioType.Wav).Send();
        Settle(() => request.IsDone);

        // Compares joined text so that a failure shows the request's error too. On a match the
        // error is left out, and both sides read, for example, "ProtocolError 404".
        Assert.Equal(expected + " " + status, request.Result + " " + request.ResponseCode + (request.Result == expected ? string.Empty : " " + request.Error));
    }

    [Theory]
    [InlineData(16, WebRequestResult.Success)]
    [InlineData(17, WebRequestResult.DataProcessingError)]
    [InlineData(100_000, WebRequestResult.DataProcessingError)]
    public async Task A_body_past_the_transport_limit_is_refused_not_read_whole(int length, WebRequestResult expected)
    {
        using var server = new LoopbackServer();
        // The limit of 16 is inclusive: 16 bytes pass and 17 are refused. The status stays 200
        // either way, but a refused response carries no bytes.
        server.Serve("/b.bundle", new byte[length]);
        using var transport = new HttpWebTransport(maxBodyBytes: 16);

        var response = await transport.FetchAsync(new Uri(server.Address("/b.bundle")), CancellationToken.None);

        Assert.Equal((expected, 200L), (response.Result, response.StatusCode));
        Assert.Equal(expected == WebRequestResult.Success ? length : 0, response.Body?.Length ?? 0);
    }

    private void Settle(Func<bool> condition)
    {
        // The bound makes a request that never finishes fail the test below instead of hanging it.
        for (int i = 0; i < 2_000_000 && !condition(); i++)
        {
            host.Step();
            // Offers the processor to the threads that do the fetching.
            Thread.Yield();
        }

        Assert.True(condition(), "The requests did not settle.");
    }

    private sealed class HeldTransport : IWebTransport
    {
        /// <summary>
        /// Without this option, Release could run the rest of FetchAsync on the test's own thread
        /// before returning.
        /// </summary>
        private readonly TaskCompletionSource<WebResponse> answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ManualResetEventSlim Done { get; } = new();

        public bool SawCancellation { get; private set; }

        /// <summary>
        /// SetResult throws on a second call, so a transport can be released only once.
        /// </summary>
        public void Release(WebResponse response) => answer.SetResult(response);

        /// <summary>
        /// Ignores the address, so nothing is contacted. It also does not react to cancellation
        /// while waiting; the token is looked at only after the release.
        /// </summary>
        public async Task<WebResponse> FetchAsync(Uri address, CancellationToken cancellation)
        {
            var response = await answer.Task.ConfigureAwait(false);
            SawCancellation = cancellation.IsCancellationRequested;
            // Set after SawCancellation, so a test that has waited on Done reads the final value,
            // and before the throw, so that a cancelled fetch signals too.
            Done.Set();
            cancellation.ThrowIfCancellationRequested();
            return response;
        }
    }
}
