namespace MapleLane.Engine.Platform;

/// <summary>
/// The test double (and the headless host's default): canned answers by address, no network. It applies the same
/// rules as the real service: https only and the size cap; an address without an answer fails with "not found".
/// </summary>
public sealed class FakeHttp : IHttp
{
    readonly Dictionary<string, (int Status, byte[]? Body)> answers = new(StringComparer.Ordinal);
    readonly List<string> requested = new();

    /// <summary>Every address asked for, refused ones included.</summary>
    public IReadOnlyList<string> Requested => requested;

    public void Answer(string url, byte[] body, int status = 200) => answers[url] = (status, body);
    public void Answer(string url, string body, int status = 200) => Answer(url, System.Text.Encoding.UTF8.GetBytes(body), status);
    /// <summary>This address times out.</summary>
    public void TimeOut(string url) => answers[url] = (0, null);

    public HttpRequest Get(string url, HttpLimits? limits = null)
    {
        var ctx = EngineContext.Current;
        var request = new HttpRequest(url);
        limits ??= HttpLimits.Default;
        requested.Add(url);
        if (!HttpRequest.CheckAddress(url, ctx.Logger, out _, out var refused))
            ctx.Post(() => request.Complete(0, null, refused));
        else if (!answers.TryGetValue(url, out var a))
            request.Deliver(ctx, 404, null, "HTTP 404");
        else if (a.Body == null)
            request.Deliver(ctx, 0, null, "timed out");
        else if (a.Status is < 200 or > 299)
            request.Deliver(ctx, a.Status, null, "HTTP " + a.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (a.Body.Length > limits.MaxBytes)
            request.Deliver(ctx, a.Status, null, DesktopHttp.TooLarge(limits));
        else
            request.Deliver(ctx, a.Status, a.Body, null);
        return request;
    }
}
