/*
 * Fetches an https address on the thread pool and hands the outcome to the engine context that was
 * current at the call. Get checks the address and returns an unfinished request at once, while
 * FetchAsync does the transfer through the one shared client. Its exits all go through
 * request.Deliver, which posts the completion to that context.
 */
using System.Globalization;

namespace MapleLane.Engine.Platform;

/// <summary>HTTPS downloads through the standard HTTP client, off the main thread; results are posted back to it.</summary>
public sealed class DesktopHttp : IHttp
{
    // One client for the process, as the standard library recommends; redirects to plain http are never followed.
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        // The time limit comes from FetchAsync's token instead, which differs per request and also
        // covers reading the body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public HttpRequest Get(string url, HttpLimits? limits = null)
    {
        var ctx = EngineContext.Current;
        var request = new HttpRequest(url);
        limits ??= HttpLimits.Default;
        if (!HttpRequest.CheckAddress(url, ctx.Logger, out var uri, out var refused))
        {
            // CheckAddress has already logged the refusal, so this posts Complete directly;
            // Deliver would log it a second time.
            ctx.Post(() => request.Complete(0, null, refused));
            return request;
        }
        _ = Task.Run(() => FetchAsync(ctx, request, uri, limits));
        return request;
    }

    static async Task FetchAsync(EngineContext ctx, HttpRequest request, Uri uri, HttpLimits limits)
    {
        // Stays 0 until headers arrive; a time-out while reading the body therefore still reports
        // the received status, such as 200.
        var status = 0;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(0.1f, limits.TimeoutSeconds)));
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                request.Deliver(ctx, status, null, "HTTP " + status.ToString(CultureInfo.InvariantCulture));
                return;
            }
            if (response.RequestMessage?.RequestUri is { } final && final.Scheme != Uri.UriSchemeHttps)
            {
                request.Deliver(ctx, status, null, "redirected away from https");
                return;
            }
            // A response without a declared length gives null, which compares false here, so the
            // loop below has to count the bytes.
            if (response.Content.Headers.ContentLength > limits.MaxBytes)
            {
                request.Deliver(ctx, status, null, TooLarge(limits));
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                // Checked before the chunk is stored: with a cap of 100, 90 bytes held plus 10
                // read passes, plus 11 fails.
                if (body.Length + n > limits.MaxBytes)
                {
                    request.Deliver(ctx, status, null, TooLarge(limits));
                    return;
                }
                body.Write(buffer, 0, n);
            }
            request.Deliver(ctx, status, body.ToArray(), null);
        }
        catch (OperationCanceledException)
        {
            request.Deliver(ctx, status, null, "timed out after " + limits.TimeoutSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e)
        {
            // Whatever goes wrong off the main thread, the request still completes, so its caller is called back.
            request.Deliver(ctx, status, null, e.Message);
        }
    }

    internal static string TooLarge(HttpLimits limits) =>
        "larger than " + limits.MaxBytes.ToString(CultureInfo.InvariantCulture) + " bytes";
}
