namespace Kestrivalon.Platform;

/// <summary>
/// One HTTP exchange in flight. It runs on the thread pool; screen code waits for it frame by
/// frame (yield return new WaitUntil(() => exchange.isdone)) and reads the result on the UI thread.
/// </summary>
public sealed class HttpExchange
{
    private volatile bool _done;
    private CancellationTokenSource? _cancel;

    internal HttpExchange(string method, string url)
    {
        this.method = method;
        this.url = url;
    }

    public string method { get; }

    public string url { get; }

    public bool isdone => _done;

    /// <summary>True when no answer came (unreachable, reset, refused certificate, time-out).</summary>
    public bool failed { get; private set; }

    public bool timedout { get; private set; }

    /// <summary>
    /// True when the request failed before any of it could leave (no connection, name unknown,
    /// secure channel refused): the server cannot have acted on it.
    /// </summary>
    public bool notsent { get; private set; }

    public string? error { get; private set; }

    /// <summary>The HTTP stack's kind of failure when it gave one: it tells a request that never left from one whose answer was lost.</summary>
    public HttpRequestError? requesterror { get; private set; }

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int status { get; private set; }

    /// <summary>The raw body, null when no answer came.</summary>
    public byte[]? body { get; private set; }

    public IReadOnlyDictionary<string, string> headers { get; private set; } = new Dictionary<string, string>();

    public string? Header(string name) => headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>Gives up the exchange; it then ends as failed.</summary>
    public void Abort()
    {
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    internal async Task Run(HttpClient client, HttpRequestMessage request, TimeSpan? timeout)
    {
        using var cancel = timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
        _cancel = cancel;
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            var h = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var kv in response.Headers) h[kv.Key] = string.Join(",", kv.Value);
            foreach (var kv in response.Content.Headers) h[kv.Key] = string.Join(",", kv.Value);
            headers = h;
            status = (int)response.StatusCode;
            body = bytes;
        }
        catch (OperationCanceledException)
        {
            failed = true;
            timedout = timeout is not null && cancel.IsCancellationRequested;
            error = timedout ? "time-out" : "cancelled";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Security.Authentication.AuthenticationException or InvalidOperationException)
        {
            failed = true;
            notsent = e is HttpRequestException
            {
                HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError or HttpRequestError.SecureConnectionError,
            };
            error = e.Message;
            if (e is HttpRequestException h) requesterror = h.HttpRequestError;
        }
        finally
        {
            request.Dispose();
            _cancel = null;
            _done = true;
        }
    }
}
