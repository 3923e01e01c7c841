using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace MarketBrawl.Tests.Networking;

/// <summary>
/// A small HTTP server on 127.0.0.1 at a free port, for tests: fixed answers by path, including error
/// statuses and a connection dropped part way through its body. It stops when disposed, and by itself
/// after two minutes or a thousand requests, whichever comes first.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int MaxRequests = 1000;

    private static readonly HashSet<int> UsedPorts = new();

    private HttpListener listener = new();
    private readonly CancellationTokenSource lifetime = new(TimeSpan.FromMinutes(2));
    private readonly ConcurrentDictionary<string, Answer> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> hits = new(StringComparer.Ordinal);
    private readonly object closing = new();
    private int served;

    public LoopbackServer()
    {
        // Another test may take the probed port before the listener does; probe again then.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            listener = new HttpListener();
            listener.Prefixes.Add("http://127.0.0.1:" + Port + "/");
            try
            {
                listener.Start();
                break;
            }
            catch (Exception ex) when (attempt < 20 && ex is HttpListenerException or SocketException or AggregateException)
            {
                listener.Close();
            }
        }

        lifetime.Token.Register(Stop);
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; private set; }

    public string Address(string path) => "http://127.0.0.1:" + Port + path;

    public void Serve(string path, byte[] body, int status = 200) => answers[path] = new Answer(status, body, false);

    public void ServeStatus(string path, int status) => answers[path] = new Answer(status, [], false);

    /// <summary>Promises the whole body, sends part of it and then resets the connection.</summary>
    public void ServeDropped(string path, byte[] body) => answers[path] = new Answer(200, body, true);

    public int Hits(string path) => hits.TryGetValue(path, out int count) ? count : 0;

    /// <summary>
    /// A port on 127.0.0.1 that is bound but not listening, so a connection to it is refused; the
    /// port stays taken until the socket is disposed.
    /// </summary>
    public static Socket RefusingPort(out int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return socket;
    }

    /// <summary>
    /// A port on 127.0.0.1 that nothing listens on at the moment it is asked for, and that no earlier
    /// server of this process had: a listener closed a moment ago may still hold its endpoint.
    /// </summary>
    public static int FreePort()
    {
        while (true)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            lock (UsedPorts)
            {
                if (UsedPorts.Add(port))
                {
                    return port;
                }
            }
        }
    }

    public void Dispose()
    {
        lifetime.Cancel();
        lifetime.Dispose();
    }

    private void Stop()
    {
        // Close alone: after a Stop, Close looks the endpoint up again and may bind its port anew, which
        // fails when another server has taken that port in the meantime.
        lock (closing)
        {
            try
            {
                listener.Close();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private async Task ServeAsync()
    {
        while (!lifetime.IsCancellationRequested && Interlocked.Increment(ref served) <= MaxRequests)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => AnswerAsync(context));
        }

        Stop();
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        string path = context.Request.Url?.AbsolutePath ?? "/";
        hits.AddOrUpdate(path, 1, static (_, n) => n + 1);
        var response = context.Response;
        try
        {
            if (!answers.TryGetValue(path, out var answer))
            {
                answer = new Answer(404, [], false);
            }

            response.StatusCode = answer.Status;
            response.ContentLength64 = answer.Body.Length;
            if (answer.Drop)
            {
                await response.OutputStream.WriteAsync(answer.Body.AsMemory(0, answer.Body.Length / 3)).ConfigureAwait(false);
                await response.OutputStream.FlushAsync().ConfigureAwait(false);
                response.Abort();
                return;
            }

            await response.OutputStream.WriteAsync(answer.Body).ConfigureAwait(false);
            response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            response.Abort();
        }
    }

    private sealed record Answer(int Status, byte[] Body, bool Drop);
}
