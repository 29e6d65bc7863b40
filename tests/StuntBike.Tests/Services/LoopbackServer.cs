/*
 * Gives the HTTP tests a real socket to talk to, with answers chosen by a delegate. An accept loop
 * starts in the constructor and hands each connection to its own task, which reads one request,
 * records its tag, asks the delegate, writes the answer and closes. The tasks share the queue of
 * recorded tags and one cancellation source, which disposal uses to end both the loop and the
 * answers still in progress.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace StuntBike.Tests.Services;

/// <summary>What the test server answers to one request (ContentLength "" sends the body without a length, up to the close).</summary>
public sealed record ServerAnswer(int Status, string Body = "", string? ETag = null, TimeSpan Delay = default, string? ContentLength = null);

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 (a free port), started by the test: each connection gets the answer
/// of <see cref="Answer"/> for its request. It records the requests' If-None-Match headers, serves a bounded
/// number of connections, and stops itself on dispose.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private const int MaxConnections = 200;
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer(Func<string?, ServerAnswer> answer)
    {
        Answer = answer;
        // Listening has to begin before the address is read: until then the endpoint still shows
        // port 0.
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>Given the request's If-None-Match (null when absent), what to answer.</summary>
    public Func<string?, ServerAnswer> Answer { get; set; }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/settings.json");

    public ConcurrentQueue<string?> IfNoneMatch { get; } = new();

    /// <summary>
    /// Counts requests whose headers were read to the end, including those whose answer later fails
    /// or is abandoned.
    /// </summary>
    public int Requests => IfNoneMatch.Count;

    private async Task AcceptLoop()
    {
        var served = 0;
        try
        {
            while (!_stop.IsCancellationRequested && served++ < MaxConnections)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                // Not awaited, so a delayed answer does not hold up the next connection.
                _ = Task.Run(() => Serve(client));
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (SocketException)
        {
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        // A client that connects and then stalls is dropped after ten seconds, or sooner when the
        // server is disposed.
        timeout.CancelAfter(TimeSpan.FromSeconds(10));
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, leaveOpen: true);
            string? ifNoneMatch = null;
            var requestLine = await reader.ReadLineAsync(timeout.Token);
            if (requestLine == null) return;
            // Ends at the empty line that closes the headers, or at null when the client hangs up.
            // A request body would not be read.
            while (await reader.ReadLineAsync(timeout.Token) is { Length: > 0 } header)
            {
                var colon = header.IndexOf(':');
                if (colon > 0 && header[..colon].Trim().Equals("If-None-Match", StringComparison.OrdinalIgnoreCase))
                    ifNoneMatch = header[(colon + 1)..].Trim();
            }
            // Recorded before the answer is made, so a test sees the request even if the client
            // gives up during the delay. A request without the header adds null.
            IfNoneMatch.Enqueue(ifNoneMatch);
            var answer = Answer(ifNoneMatch);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, timeout.Token);
            var body = Encoding.UTF8.GetBytes(answer.Body);
            var head = new StringBuilder()
                .Append("HTTP/1.1 ").Append(answer.Status).Append(' ').Append(Reason(answer.Status)).Append("\r\n")
                .Append("Content-Type: application/json\r\n")
                .Append("Connection: close\r\n");
            if (answer.ETag != null) head.Append("ETag: ").Append(answer.ETag).Append("\r\n");
            // Three cases: null sends the true byte count, "" leaves the header out so that the
            // body ends when the connection closes, and other text is sent as given. A 304 has no
            // body and gets no length.
            if (answer.Status != 304 && answer.ContentLength != "") head.Append("Content-Length: ").Append(answer.ContentLength ?? body.Length.ToString()).Append("\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), timeout.Token);
            if (answer.Status != 304) await stream.WriteAsync(body, timeout.Token);
            await stream.FlushAsync(timeout.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The client went away (a timed-out fetch): nothing to answer.
        }
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        304 => "Not Modified",
        500 => "Internal Server Error",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelling first ends the pending accept and any delays; the wait is then bounded, and a
        // fault in the loop does not fail the test.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }
}
