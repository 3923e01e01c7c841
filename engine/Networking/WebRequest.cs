namespace MarketBrawl.Engine;

/// <summary>
/// One download, fetched and decoded off the main thread; its result, status and payload change
/// only on the main thread, at the platform poll after the work finished, so a routine that yields
/// the request sees a settled result. Dispose it when done: that cancels a transfer still running.
/// </summary>
public abstract class WebRequest : IAsyncOperation, IDisposable
{
    private readonly WebRequests owner;
    private readonly CancellationTokenSource cancellation = new();
    private bool sent;
    private bool disposed;

    protected WebRequest(WebRequests owner, string address)
    {
        this.owner = owner;
        Address = address;
    }

    public string Address { get; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The server's status code; 0 when none came (a connection error or a file).</summary>
    public long ResponseCode { get; private set; }

    /// <summary>Why the request failed; null on success and while it runs.</summary>
    public string? Error { get; private set; }

    public bool IsDone => Result != WebRequestResult.InProgress;

    public float Progress => IsDone ? 1f : 0f;

    public bool IsDisposed => disposed;

    /// <summary>Starts the transfer once; later calls do nothing. Returns the request to wait on.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (sent)
        {
            return this;
        }

        sent = true;
        if (!owner.TryChooseTransport(Address, out var transport, out var uri, out string? refusal))
        {
            Post(WebResponse.Failed(WebRequestResult.ConnectionError, 0, refusal!), null);
            return this;
        }

        var token = cancellation.Token;
        _ = Task.Run(() => RunAsync(transport, uri, token), CancellationToken.None);
        return this;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cancellation.Cancel();
        cancellation.Dispose();
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>Turns the body into the payload, off the main thread; throws <see cref="InvalidDataException"/> when it cannot.</summary>
    protected abstract object Decode(byte[] body);

    /// <summary>Takes the decoded payload on the main thread, before the result turns to success.</summary>
    protected abstract void Accept(object decoded);

    /// <summary>Lets go of the payload when the request is disposed.</summary>
    protected virtual void Release()
    {
    }

    private async Task RunAsync(IWebTransport transport, Uri uri, CancellationToken token)
    {
        WebResponse response;
        object? decoded = null;
        try
        {
            response = await transport.FetchAsync(uri, token).ConfigureAwait(false);
            if (response.Result == WebRequestResult.Success)
            {
                try
                {
                    decoded = Decode(response.Body ?? []);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // Decoders of outside data fail in many ways; every one of them means the body was not what was asked for.
                    response = WebResponse.Failed(WebRequestResult.DataProcessingError, response.StatusCode, ex.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            response = WebResponse.Failed(WebRequestResult.ConnectionError, 0, ex.Message);
        }

        Post(response, decoded);
    }

    private void Post(WebResponse response, object? decoded) => owner.Runtime.MainThread.Post(() => Complete(response, decoded));

    private void Complete(WebResponse response, object? decoded)
    {
        if (disposed)
        {
            return;
        }

        ResponseCode = response.StatusCode;
        if (response.Result == WebRequestResult.Success && decoded is not null)
        {
            Accept(decoded);
            Result = WebRequestResult.Success;
            return;
        }

        Error = response.Error ?? "The request failed.";
        Result = response.Result == WebRequestResult.Success ? WebRequestResult.DataProcessingError : response.Result;
    }
}
