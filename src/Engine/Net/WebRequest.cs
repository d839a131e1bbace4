using System.Globalization;
using System.Net;
using System.Text;
using System.Threading;

namespace Crusher.Engine.Net;

/// <summary>
/// One HTTP transfer on the shared client. It runs off the main thread; the main thread looks at
/// <see cref="IsDone"/>, <see cref="Progress"/> and the result once per frame and never waits on it.
/// </summary>
public sealed class WebRequest
{
    /// <summary>A body larger than this ends the transfer with an error, so a hostile answer cannot fill memory.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    private static readonly HttpClient Shared = CreateClient();

    private readonly CancellationTokenSource _cancel = new();
    private volatile bool _done;
    private volatile string _error = "";
    private byte[] _data = [];
    private int _responseCode;
    private long _received;
    private long _expected = -1;
    private string? _text;

    private WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Empty while running and after success; the transport or status error otherwise.</summary>
    public string Error => _error;

    /// <summary>The HTTP status, 0 when no answer arrived.</summary>
    public int ResponseCode => Volatile.Read(ref _responseCode);

    /// <summary>The body; empty until done.</summary>
    public byte[] Data => _done ? _data : [];

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => _text ??= _done ? Decode(_data) : "";

    /// <summary>Download progress 0 … 1 of the body; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            long expected = Interlocked.Read(ref _expected);
            if (expected <= 0) return 0f;
            return Math.Clamp(Interlocked.Read(ref _received) / (float)expected, 0f, 1f);
        }
    }

    public static WebRequest Get(string url, long maxBytes = DefaultMaxBytes) =>
        Start("GET", url, null, maxBytes);

    /// <summary>A form POST, fields form-encoded.</summary>
    public static WebRequest Post(string url, WebForm form, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(form);
        return Start("POST", url, () => new FormUrlEncodedContent(form.Fields), maxBytes);
    }

    /// <summary>A POST of body as it stands, sent with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(body);
        var type = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        return Start("POST", url, () => new ByteArrayContent(body) { Headers = { ContentType = type } }, maxBytes);
    }

    /// <summary>A request that is already finished, for answers that need no transfer (a cached file).</summary>
    public static WebRequest Completed(string url, byte[] data, string? error = null)
    {
        var request = new WebRequest("GET", url);
        request.Finish(data, error ?? "", error is null ? 200 : 0);
        return request;
    }

    /// <summary>Stops the transfer; it finishes with an error if it had not finished yet.</summary>
    public void Abort()
    {
        if (_done) return;
        _cancel.Cancel();
    }

    /// <summary>Blocks the calling thread until the transfer ends or the time passes; true when it ended.</summary>
    public bool WaitFor(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!_done)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    private static WebRequest Start(string method, string url, Func<HttpContent>? content, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        var request = new WebRequest(method, url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish([], $"not an http address: {url}", 0);
            return request;
        }
        _ = Task.Run(() => request.RunAsync(uri, content, maxBytes));
        return request;
    }

    private async Task RunAsync(Uri uri, Func<HttpContent>? content, long maxBytes)
    {
        try
        {
            using var message = new HttpRequestMessage(content is null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (content is not null) message.Content = content();
            using var response = await Shared.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            Volatile.Write(ref _responseCode, (int)response.StatusCode);
            long? length = response.Content.Headers.ContentLength;
            if (length > maxBytes)
            {
                Finish([], $"answer of {length} bytes is larger than the limit of {maxBytes}", (int)response.StatusCode);
                return;
            }
            if (length is long known) Interlocked.Exchange(ref _expected, known);
            byte[] body = await ReadBodyAsync(response.Content, maxBytes).ConfigureAwait(false);
            string error = response.IsSuccessStatusCode ? "" : StatusError(response);
            Finish(body, error, (int)response.StatusCode);
        }
        catch (OperationCanceledException)
        {
            Finish([], "Request aborted", ResponseCode);
        }
        catch (Exception e)
        {
            // Whatever stops a transfer ends it with an error; a request left running for ever would never be answered.
            Finish([], e.Message, ResponseCode);
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, long maxBytes)
    {
        await using var stream = await content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false);
            if (read == 0) break;
            if (buffer.Length + read > maxBytes) throw new InvalidDataException($"answer is larger than the limit of {maxBytes} bytes");
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private void Finish(byte[] data, string error, int code)
    {
        _data = data;
        Volatile.Write(ref _responseCode, code);
        _error = error;
        _done = true;
    }

    private static string StatusError(HttpResponseMessage response) =>
        string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\xEF\xBB\xBF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // A refused or unroutable address fails fast instead of hanging a report for minutes.
            ConnectTimeout = TimeSpan.FromSeconds(10),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        // Time-outs belong to the caller (the request manager), not to the client.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
