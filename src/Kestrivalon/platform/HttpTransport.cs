using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Kestrivalon.Platform;

/// <summary>
/// The HTTP client of the application. Certificates are validated normally; replies are never
/// decompressed automatically (the back-end's own header says when a body is gzip).
/// </summary>
public class HttpTransport
{
    private readonly HttpClient _client;

    public HttpTransport(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public HttpExchange Get(string url, TimeSpan? timeout = null) => Start(OneShotGet(url), timeout);

    /// <summary>
    /// A GET that the HTTP stack sends once. SocketsHttpHandler sends a request without a body
    /// again by itself when its connection closes before any reply byte, on a fresh connection as
    /// on a reused one; a back-end that wrote and then lost the reply would then apply the command
    /// twice. A request whose body has started going out is never sent again, so every GET carries
    /// an empty one ("Content-Length: 0"). The transport tests prove it for the runtime in use.
    /// </summary>
    public static HttpRequestMessage OneShotGet(string url) =>
        new(HttpMethod.Get, url) { Content = new ByteArrayContent([]) };

    /// <summary>A POST of an HTML form (URL-encoded).</summary>
    public HttpExchange PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null) =>
        Start(new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) }, timeout);

    public HttpExchange PostMultipart(string url, IEnumerable<KeyValuePair<string, string>> fields, TimeSpan? timeout = null)
    {
        var content = new MultipartFormDataContent();
        foreach (var f in fields) content.Add(new StringContent(f.Value), f.Key);
        return Start(new HttpRequestMessage(HttpMethod.Post, url) { Content = content }, timeout);
    }

    /// <summary>A POST of a JSON body with headers of the caller's (the SMS API signs its requests so).</summary>
    public HttpExchange PostJson(string url, string json, IEnumerable<KeyValuePair<string, string>> headers, TimeSpan? timeout = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url)
        {
            Content = new StringContent(json, new UTF8Encoding(false), new MediaTypeHeaderValue("application/json")),
        };
        foreach (var h in headers) request.Headers.TryAddWithoutValidation(h.Key, h.Value);
        return Start(request, timeout);
    }

    public static string Escape(string text) => Uri.EscapeDataString(text);

    protected virtual HttpExchange Start(HttpRequestMessage request, TimeSpan? timeout)
    {
        var exchange = new HttpExchange(request.Method.Method, request.RequestUri!.ToString());
        _ = Task.Run(() => exchange.Run(_client, request, timeout));
        return exchange;
    }
}
